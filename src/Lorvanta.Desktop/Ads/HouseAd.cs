using System.Diagnostics;
using Lorvanta.Engine.Ads;

namespace Lorvanta.Desktop.Ads;

/// <summary>One house advert: loads once, shows once, and raises every event on a background task.</summary>
internal sealed class HouseAd(HouseAdClient client, AdKind kind, string adUnitId) : IInterstitialAd, IRewardedAd
{
    private readonly Lock gate = new();
    private readonly Stopwatch onScreen = new();
    private readonly CancellationTokenSource countdown = new();
    private volatile bool loaded;
    private bool earned;
    private bool closed;

    public event EventHandler? Loaded;

    public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    public AdKind Kind => kind;

    public bool IsLoaded => loaded;

    public HouseGame? Game { get; private set; }

    public bool HasEarned
    {
        get
        {
            lock (gate)
            {
                return earned;
            }
        }
    }

    /// <summary>An interstitial may be closed once it has been up a while; a rewarded advert at any time, forfeiting an unearned reward.</summary>
    public bool CanClose => kind == AdKind.Rewarded || onScreen.Elapsed >= client.Timing.InterstitialClosableAfter;

    /// <summary>Whole seconds until the close control (interstitial) or the reward (rewarded) comes; 0 once it has.</summary>
    public int SecondsLeft
    {
        get
        {
            var wait = kind == AdKind.Rewarded ? client.Timing.RewardAfter : client.Timing.InterstitialClosableAfter;
            return HasEarned ? 0 : (int)Math.Ceiling(Math.Max(0, (wait - onScreen.Elapsed).TotalSeconds));
        }
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (adUnitId.Length == 0)
        {
            client.Log.Log($"House {Name} advert: no ad unit is set, so nothing loads");
            return;
        }

        Task.Run(async () =>
        {
            await Task.Delay(client.LoadTime()).ConfigureAwait(false);
            if (client.PickGame() is not { } game)
            {
                client.Log.Log($"House {Name} advert: no other game has a store page to promote");
                return;
            }

            Game = game;
            loaded = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Show()
    {
        if (!loaded || !client.TryCover(this))
        {
            var why = loaded ? "another advert is on screen" : "it has not loaded";
            Task.Run(() => FailedToShow?.Invoke(this, new AdErrorEventArgs(why)));
            return;
        }

        loaded = false;
        onScreen.Start();
        client.Log.Log($"House {Name} advert for {Game!.Title} on screen");
        if (kind == AdKind.Rewarded)
        {
            Task.Run(CountDownToReward);
        }
    }

    /// <summary>Closes the advert if its close control is active; false when it is not yet.</summary>
    public bool Close()
    {
        lock (gate)
        {
            if (closed || !CanClose)
            {
                return false;
            }

            closed = true;
        }

        countdown.Cancel();
        client.Uncover(this);
        client.Log.Log($"House {Name} advert closed{(kind == AdKind.Rewarded && !HasEarned ? " before its reward" : string.Empty)}");
        Task.Run(() => Closed?.Invoke(this, EventArgs.Empty));
        return true;
    }

    private string Name => kind == AdKind.Rewarded ? "rewarded" : "interstitial";

    private async Task CountDownToReward()
    {
        try
        {
            await Task.Delay(client.Timing.RewardAfter, countdown.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        lock (gate)
        {
            // A close that won the race forfeits the reward.
            if (closed)
            {
                return;
            }

            earned = true;
        }

        UserEarnedReward?.Invoke(this, new AdRewardEventArgs("coins", 1));
    }
}
