/*
 * Result of the analytics check; locally, `Unavailable` means a given data folder doesn't exist.
 */
namespace Lorvanta.Engine.Analytics;

public enum DependencyStatus
{
    Available,
    Unavailable,
}
