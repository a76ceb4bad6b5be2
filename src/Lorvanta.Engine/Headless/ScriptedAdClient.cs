using Lorvanta.Engine.Ads;

namespace Lorvanta.Engine.Headless;

/// <summary>
/// The ad client of headless runs: nothing loads until the script says so, and the advert on screen earns,
/// closes or fails only when told. Every step is written to the debug log.
/// </summary>
public sealed class ScriptedAdClient(IDebugLog log, AdReward reward) : IAdClient
{
    private readonly List<ScriptedAd> created = [];

    /// <summary>What a rewarded advert reports once watched.</summary>
    internal AdReward Reward { get; } = reward;

    /// <summary>The latest advert of each kind, and the one on screen.</summary>
    public IReadOnlyList<ScriptedAd> Created => created;

    public ScriptedAd? OnScreen { get; private set; }

    public AdKind? Covering => OnScreen?.Kind;

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        onInitialized();
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => Create(AdKind.Interstitial, adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => Create(AdKind.Rewarded, adUnitId);

    /// <summary>Every advert asked to load finishes loading; returns how many did.</summary>
    public int LoadAll()
    {
        var waiting = created.Where(ad => ad.Requested && !ad.IsLoaded && !ad.WasShown).ToList();
        foreach (var ad in waiting)
        {
            ad.FinishLoading();
        }

        log.Log($"Advert: {waiting.Count} loaded");
        return waiting.Count;
    }

    /// <summary>The rewarded advert on screen grants its reward; false, and logged, when there is none to grant.</summary>
    public bool Earn()
    {
        if (OnScreen is not { Kind: AdKind.Rewarded, HasEarned: false } ad)
        {
            log.Log(OnScreen is null ? "Advert: nothing to earn, no advert is on screen" : $"Advert: the {Name(OnScreen.Kind)} advert on screen has no reward to grant");
            return false;
        }

        ad.GrantReward();
        log.Log("Advert: reward earned");
        return true;
    }

    /// <summary>The advert on screen closes; false, and logged, when none is on screen.</summary>
    public bool Close()
    {
        if (TakeOffScreen("close") is not { } ad)
        {
            return false;
        }

        ad.RaiseClosed();
        return true;
    }

    /// <summary>The advert on screen fails to show and leaves the window; false, and logged, when none is on screen.</summary>
    public bool FailToShow()
    {
        if (TakeOffScreen("fail") is not { } ad)
        {
            return false;
        }

        ad.RaiseFailedToShow("the advert failed to show");
        return true;
    }

    internal void Show(ScriptedAd ad)
    {
        if (!ad.IsLoaded || OnScreen is not null)
        {
            var why = ad.IsLoaded ? "another advert is on screen" : "it has not loaded";
            log.Log($"Advert: the {Name(ad.Kind)} advert cannot show: {why}");
            ad.RaiseFailedToShow(why);
            return;
        }

        OnScreen = ad;
        log.Log($"Advert: {Name(ad.Kind)} advert on screen");
    }

    internal void Requested(ScriptedAd ad) => log.Log($"Advert: {Name(ad.Kind)} advert of unit '{ad.AdUnitId}' is loading");

    private static string Name(AdKind kind) => kind.ToString().ToLowerInvariant();

    private ScriptedAd? TakeOffScreen(string what)
    {
        var ad = OnScreen;
        if (ad is null)
        {
            log.Log($"Advert: nothing to {what}, no advert is on screen");
            return null;
        }

        OnScreen = null;
        log.Log($"Advert: {Name(ad.Kind)} advert {(what == "close" ? "closed" : "failed to show")}");
        return ad;
    }

    private ScriptedAd Create(AdKind kind, string adUnitId)
    {
        // A new advert of a kind replaces the one before, as the game drops it; the one on screen stays up.
        created.RemoveAll(old => old.Kind == kind && !ReferenceEquals(old, OnScreen));
        var ad = new ScriptedAd(this, kind, adUnitId);
        created.Add(ad);
        return ad;
    }
}

/// <summary>One advert of the scripted client; it can be shown once.</summary>
public sealed class ScriptedAd : IInterstitialAd, IRewardedAd
{
    private readonly ScriptedAdClient client;

    internal ScriptedAd(ScriptedAdClient client, AdKind kind, string adUnitId)
    {
        this.client = client;
        Kind = kind;
        AdUnitId = adUnitId;
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    public AdKind Kind { get; }

    public string AdUnitId { get; }

    public bool Requested { get; private set; }

    public bool IsLoaded { get; private set; }

    public bool WasShown { get; private set; }

    public bool HasEarned { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Requested = true;
        client.Requested(this);
    }

    public void Show()
    {
        var loaded = IsLoaded;
        client.Show(this);
        if (loaded && ReferenceEquals(client.OnScreen, this))
        {
            IsLoaded = false;
            WasShown = true;
        }
    }

    internal void FinishLoading()
    {
        IsLoaded = true;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    internal void GrantReward()
    {
        HasEarned = true;
        UserEarnedReward?.Invoke(this, new AdRewardEventArgs(client.Reward.Type, client.Reward.Amount));
    }

    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    internal void RaiseFailedToShow(string why) => FailedToShow?.Invoke(this, new AdErrorEventArgs(why));
}
