namespace Lorvanta.Platform.Analytics;

public enum DependencyStatus
{
    Available,
    Unavailable,
}
