namespace Lorvanta.Engine.Ads;

/// <summary>
/// A mobile-style ad client: adverts are created for an ad unit, loaded with a request and shown full-window.
/// Its events may be raised on any thread; the engine hands them to the main thread before the game sees them.
/// </summary>
public interface IAdClient
{
    /// <summary>The advert covering the window, or null when none does.</summary>
    AdKind? Covering { get; }

    /// <summary>Prepares the client; the completion handler may run later, on any thread.</summary>
    void Initialize(Action onInitialized);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}
