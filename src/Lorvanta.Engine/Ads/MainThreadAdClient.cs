namespace Lorvanta.Engine.Ads;

/// <summary>
/// The ad client as a screen's components see it: every event of the real client, whatever thread raised it,
/// reaches them on the main thread at the start of the next frame tick, and only while their screen is open.
/// </summary>
internal sealed class MainThreadAdClient(IAdClient inner, Action<string, Action> post) : IAdClient
{
    public AdKind? Covering => inner.Covering;

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        inner.Initialize(() => post("advert client started", onInitialized));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(inner.CreateInterstitial(adUnitId), post);

    public IRewardedAd CreateRewarded(string adUnitId) => new Rewarded(inner.CreateRewarded(adUnitId), post);

    private class HandedOver<T>
        where T : IAd
    {
        protected HandedOver(T ad, Action<string, Action> post)
        {
            Ad = ad;
            Post = post;
            ad.Loaded += (_, e) => post("advert loaded", () => Loaded?.Invoke(this, e));
        }

        public event EventHandler? Loaded;

        public bool IsLoaded => Ad.IsLoaded;

        protected T Ad { get; }

        protected Action<string, Action> Post { get; }

        public void LoadAd(AdRequest request) => Ad.LoadAd(request);

        public void Show() => Ad.Show();
    }

    private sealed class Interstitial(IInterstitialAd ad, Action<string, Action> post) : HandedOver<IInterstitialAd>(ad, post), IInterstitialAd;

    private sealed class Rewarded : HandedOver<IRewardedAd>, IRewardedAd
    {
        public Rewarded(IRewardedAd ad, Action<string, Action> post)
            : base(ad, post)
        {
            ad.UserEarnedReward += (_, e) => Post("advert reward earned", () => UserEarnedReward?.Invoke(this, e));
            ad.Closed += (_, e) => Post("advert closed", () => Closed?.Invoke(this, e));
            ad.FailedToShow += (_, e) => Post("advert failed to show", () => FailedToShow?.Invoke(this, e));
        }

        public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

        public event EventHandler? Closed;

        public event EventHandler<AdErrorEventArgs>? FailedToShow;
    }
}
