using Lorvanta.Engine.Ads;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The house adverts: an interstitial that the table's cadence shows, and a rewarded advert that pays 500 coins
/// or unlocks the gamble hints, whichever the asking screen stored beforehand. One instance serves the whole
/// game at a time, kept on the game's engine; the table and the gamble screen reach it through <see cref="Live"/>.
/// </summary>
public sealed partial class AdManager : Component
{
    /// <summary>What a screen tells the player when it asked for a rewarded advert and none has loaded.</summary>
    public const string NoAdvertReady = "No advert is ready yet; try again in a moment";

    /// <summary>What the player is told when a rewarded advert closes before it paid.</summary>
    public const string RewardNeedsWholeAdvert = "No reward: it needs the whole advert";

    private const int RewardCoins = 500;
    private const int DeferredRewardCoins = 1000;
    private const int HintCredits = 11;

    internal IInterstitialAd? interstitial_Ad;
    internal IRewardedAd? rewardedAd;
    internal string interstitial_Ad_ID = string.Empty;
    internal string rewardedAd_ID = string.Empty;
    internal int currentCoins;
    internal bool IsEarned;

    /// <summary>The game's registered ads component, or null when its screen is gone (or none ever woke).</summary>
    public static AdManager? Live(GameEngine engine) => GameWide<AdManager>.Of(engine).Current is { IsAlive: true } registered ? registered : null;

    public override void Awake()
    {
        if (Live(Engine) is null)
        {
            GameWide<AdManager>.Of(Engine).Current = this;
            return;
        }

        // Another component of this screen already serves the game: this one takes no part.
        RemoveSelf();
    }

    public override void Start()
    {
        interstitial_Ad_ID = Engine.PerGame.Get<GameSettings>().InterstitialAdUnit;
        rewardedAd_ID = Engine.PerGame.Get<GameSettings>().RewardedAdUnit;
        Ads.Initialize(() => { });
        RequestInterstitial();
        RequestRewardedVideo();
    }

    public override void Update(float deltaTime)
    {
        if (IsEarned)
        {
            dajNgradu();
            IsEarned = false;
        }
    }

    public void RequestInterstitial()
    {
        interstitial_Ad = Ads.CreateInterstitial(interstitial_Ad_ID);
        interstitial_Ad.Loaded += HandleOnAdLoaded;
        interstitial_Ad.LoadAd(AdRequest.Empty);
    }

    public void RequestRewardedVideo()
    {
        rewardedAd = Ads.CreateRewarded(rewardedAd_ID);
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.LoadAd(AdRequest.Empty);
    }

    /// <summary>Shows the interstitial if one has loaded and at once loads the next; with none loaded, does nothing.</summary>
    public void ShowInterstitial()
    {
        if (interstitial_Ad is { IsLoaded: true } loaded)
        {
            loaded.Show();
            RequestInterstitial();
        }
    }

    /// <summary>Shows the rewarded advert if one has loaded; otherwise tells the player so, and the asked reward stays owed.</summary>
    public void ShowRewardedVideo()
    {
        if (rewardedAd is { IsLoaded: true } loaded)
        {
            loaded.Show();
            return;
        }

        ShowNotice(NoAdvertReady);
    }

    /// <summary>Shows an interstitial if one has loaded, then opens the table.</summary>
    [Handler]
    public void tranzit()
    {
        ShowInterstitial();
        LoadScreen(GameScreens.Table);
    }

    /// <summary>Does nothing, on purpose: a loaded interstitial waits until it is asked for.</summary>
    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
    }

    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args)
    {
        GrantOwedRewards(RewardCoins);
        IsEarned = true;
    }

    /// <summary>Loads the next advert; one closed with its reward still owed was skipped, and the player is told why nothing came.</summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        if (PlayerPrefs.GetInt(PrefKeys.PromoCoins) == 1 || PlayerPrefs.GetInt(PrefKeys.PromoNagradni) == 1)
        {
            ShowNotice(RewardNeedsWholeAdvert);
        }

        RequestRewardedVideo();
    }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => RequestRewardedVideo();

    /// <summary>The deferred reward pass (daj nagradu: give the reward), one frame after a reward event.</summary>
    public void dajNgradu() => GrantOwedRewards(DeferredRewardCoins);

    private void GrantOwedRewards(int coins)
    {
        Log("vrednost " + Digits(PlayerPrefs.GetInt(PrefKeys.PromoCoins)));
        Log("vrednost dupl" + Digits(PlayerPrefs.GetInt(PrefKeys.PromoNagradni)));
        var requested = new List<int>(2);
        if (PlayerPrefs.GetInt(PrefKeys.PromoCoins) == 1)
        {
            currentCoins = Coins.Add(PlayerPrefs.GetInt(PrefKeys.Kredit), coins);
            PlayerPrefs.SetInt(PrefKeys.Kredit, currentCoins);
            PlayRecord.AddAdvertCoins(PlayerPrefs, coins);
            ShowNotice($"+{Digits(coins)} coins");
            PlayerPrefs.SetInt(PrefKeys.PromoCoins, 0);
            requested.Add(GameScreens.Table);
        }

        if (PlayerPrefs.GetInt(PrefKeys.PromoNagradni) == 1)
        {
            PlayerPrefs.SetInt(PrefKeys.brojacPromo, HintCredits);
            PlayerPrefs.SetInt(PrefKeys.Promo, 0);
            PlayerPrefs.SetInt(PrefKeys.PromoNagradni, 0);
            PlayerPrefs.SetInt(PrefKeys.platioHelp, 1);
            // The eleventh press of the credits ends them, so the player sees one hint fewer than the credits.
            ShowNotice($"{Digits(HintCredits - 1)} hints unlocked: press HINT over a card to see it");
            requested.Add(GameScreens.Gamble);
            if (Screen.BuildIndex == GameScreens.Gamble)
            {
                // The unlocked hints serve the run the advert was watched in: the screen takes it up where it stood.
                PlayerPrefs.SetInt(InPlayKeys.Resume, 1);
            }
        }

        if (requested.Count > 0)
        {
            // Both rewards at once reopen the screen the advert was watched on: the player stays where they asked.
            LoadScreen(requested.Contains(Screen.BuildIndex) ? Screen.BuildIndex : requested[^1]);
        }
    }

    private static string Digits(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
