namespace Lorvanta.Desktop.Ads;

/// <summary>How long a house advert takes to load, before an interstitial may be closed, and before a rewarded one pays.</summary>
internal sealed record HouseAdTiming(TimeSpan LoadAtLeast, TimeSpan LoadAtMost, TimeSpan InterstitialClosableAfter, TimeSpan RewardAfter)
{
    public static HouseAdTiming Standard { get; } = new(TimeSpan.FromSeconds(0.3), TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5));
}
