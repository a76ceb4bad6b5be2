/*
 * Checks the life of a house advert, from loading through showing and rewarding to closing,
 * against the client's record of which kind of advert covers the screen. Each test builds its own
 * client with the delays it needs, set either to zero or to an hour that will not pass during the
 * run. Loading is reported through events that may come from another thread, so tests subscribe
 * before they act and then wait with a time limit. Two helpers carry this: one returns an advert
 * once it has loaded, the other compares the calling thread with the raising one.
 */
using Lorvanta.Desktop.Ads;
using Lorvanta.Engine.Ads;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Desktop.Tests.Ads;

public sealed class HouseAdClientTests
{
    private static readonly TimeSpan Never = TimeSpan.FromHours(1);
    /// <summary>
    /// Bounds the waits, so an event that is not raised fails the test after 20 seconds instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static readonly GameSettings FiveGames = new() { OtherGames = [.. Enumerable.Range(1, 5).Select(n => $"https://games.example/{n}")] };

    [Fact]
    public async Task AnAdvertLoadsOnABackgroundTaskAndPromotesOneOfTheOtherGames()
    {
        var client = Client(Never, Never);
        var ad = client.CreateInterstitial("unit");
        var loadedOn = new TaskCompletionSource<int>();
        ad.Loaded += (_, _) => loadedOn.TrySetResult(Environment.CurrentManagedThreadId);

        var (caller, raiser) = await ThreadsOf(() => ad.LoadAd(AdRequest.Empty), loadedOn);

        Assert.NotEqual(caller, raiser);
        Assert.True(ad.IsLoaded);
        Assert.Contains(((HouseAd)ad).Game!.StorePage, FiveGames.OtherGames);
    }

    [Fact]
    public async Task ARewardedAdvertClosedBeforeItsCountdownEndsEarnsNothing()
    {
        var client = Client(Never, Never);
        var ad = Loaded(client.CreateRewarded("unit"));
        var earned = false;
        var closed = new TaskCompletionSource();
        ad.UserEarnedReward += (_, _) => earned = true;
        ad.Closed += (_, _) => closed.TrySetResult();

        ad.Show();
        Assert.Equal(AdKind.Rewarded, client.Covering);
        // Close succeeds although the client's closableAfter is an hour: that delay does not hold
        // back a rewarded advert, and closing early only costs the reward.
        Assert.True(((HouseAd)ad).Close());

        await closed.Task.WaitAsync(Patience);
        Assert.False(earned);
        Assert.False(((HouseAd)ad).HasEarned);
        Assert.Null(client.Covering);
    }

    [Fact]
    public async Task ARewardedAdvertEarnsOnceItsCountdownEndsAndStaysUpUntilClosed()
    {
        var client = Client(Never, TimeSpan.Zero);
        var ad = Loaded(client.CreateRewarded("unit"));
        var earned = new TaskCompletionSource<int>();
        ad.UserEarnedReward += (_, _) => earned.TrySetResult(Environment.CurrentManagedThreadId);

        var (caller, raiser) = await ThreadsOf(ad.Show, earned);

        Assert.NotEqual(caller, raiser);
        // Earning the reward does not take the advert down, so it still covers the screen until
        // Close is called.
        Assert.Equal(AdKind.Rewarded, client.Covering);
        Assert.True(((HouseAd)ad).Close());
        Assert.Null(client.Covering);
    }

    /// <summary>
    /// With 3600 seconds Close must return false and leave the interstitial covering; with 0 it
    /// must return true and leave nothing covering.
    /// </summary>
    [Theory]
    [InlineData(3600, false)]
    [InlineData(0, true)]
    public void AnInterstitialClosesOnlyOnceItsCloseControlIsActive(int closableAfterSeconds, bool closes)
    {
        var client = Client(TimeSpan.FromSeconds(closableAfterSeconds), Never);
        var ad = (HouseAd)Loaded(client.CreateInterstitial("unit"));

        ad.Show();

        Assert.Equal(closes, ad.Close());
        Assert.Equal(closes ? null : AdKind.Interstitial, client.Covering);
    }

    [Fact]
    public void ShowingAnAdvertThatHasNotLoadedOrWhileAnotherIsUpFailsToShow()
    {
        var client = Client(Never, Never);
        var first = Loaded(client.CreateRewarded("unit"));
        var second = Loaded(client.CreateRewarded("unit"));
        var notLoaded = client.CreateRewarded("unit");
        // The handlers may run on other threads than the test's, hence a concurrent queue and a
        // countdown of one signal for each expected failure.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var bothFailed = new CountdownEvent(2);
        foreach (var ad in new[] { second, notLoaded })
        {
            ad.FailedToShow += (_, e) =>
            {
                failures.Enqueue(e.Message);
                bothFailed.Signal();
            };
        }

        first.Show();
        second.Show();
        notLoaded.Show();

        Assert.True(bothFailed.Wait(Patience));
        // The two failures may arrive in either order, so the messages are sorted before they are
        // compared.
        Assert.Equal(["another advert is on screen", "it has not loaded"], failures.Order(StringComparer.Ordinal));
        Assert.Equal(AdKind.Rewarded, client.Covering);
        // A refused show does not use up the loaded advert.
        Assert.True(second.IsLoaded);
    }

    [Fact]
    public void AnAdvertWithoutAnAdUnitNeverLoadsAndSaysWhy()
    {
        var log = new RecordingLog();
        var client = new HouseAdClient(HouseGame.FromSettings(FiveGames), new HouseAdTiming(TimeSpan.Zero, TimeSpan.Zero, Never, Never), log);

        client.CreateRewarded(string.Empty).LoadAd(AdRequest.Empty);

        // The log is read straight after LoadAd with no wait, so the message has to be written
        // during the call itself.
        Assert.Contains("House rewarded advert: no ad unit is set, so nothing loads", log.All);
    }

    private static HouseAdClient Client(TimeSpan closableAfter, TimeSpan rewardAfter) =>
        new(HouseGame.FromSettings(FiveGames), new HouseAdTiming(TimeSpan.Zero, TimeSpan.FromMilliseconds(5), closableAfter, rewardAfter), new RecordingLog());

    // The call runs on a thread of its own that stays blocked until the event arrives, so the two
    // threads can only match when the event was raised inside the call itself.
    private static async Task<(int Caller, int Raiser)> ThreadsOf(Action call, TaskCompletionSource<int> raisedOn)
    {
        var caller = new Thread(() =>
        {
            call();
            // A managed thread id can be reused once its thread has ended, so the caller has to
            // stay alive until the event has recorded its own.
            raisedOn.Task.Wait(Patience);
        });
        caller.Start();
        var raiser = await raisedOn.Task.WaitAsync(Patience);
        caller.Join();
        return (caller.ManagedThreadId, raiser);
    }

    private static T Loaded<T>(T ad)
        where T : IAd
    {
        // The handler is attached before LoadAd, since a load that finished first would otherwise
        // go unnoticed.
        using var loaded = new ManualResetEventSlim();
        ad.Loaded += (_, _) => loaded.Set();
        ad.LoadAd(AdRequest.Empty);
        Assert.True(loaded.Wait(Patience));
        return ad;
    }
}
