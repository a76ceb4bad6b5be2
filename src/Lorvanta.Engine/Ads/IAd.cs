namespace Lorvanta.Engine.Ads;

/// <summary>One advert of an ad unit: it loads once and can be shown once it has.</summary>
public interface IAd
{
    event EventHandler? Loaded;

    bool IsLoaded { get; }

    void LoadAd(AdRequest request);

    /// <summary>Covers the window with the advert.</summary>
    void Show();
}

/// <summary>A full-window advert the player closes.</summary>
public interface IInterstitialAd : IAd
{
}

/// <summary>A full-window advert that grants a reward once the player has watched it.</summary>
public interface IRewardedAd : IAd
{
    event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    event EventHandler? Closed;

    event EventHandler<AdErrorEventArgs>? FailedToShow;
}
