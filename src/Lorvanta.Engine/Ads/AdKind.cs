namespace Lorvanta.Platform.Ads;

public enum AdKind
{
    Interstitial,
    Rewarded,
}
