/*
 * Checks which AdManager component is live as screens open and close, and that advert events reach
 * the game in a frame on the main thread. The earlier tests drive scripted adverts by hand through
 * game.Ads. The last builds the engine itself, with an advert client that answers from other
 * threads and with a store and a log that note the calling thread. Rewards are counted in coins,
 * 500 for each advert.
 */
using System.Diagnostics;
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;
using Lorvanta.Tests.Engine;

namespace Lorvanta.Tests.Services;

public sealed class AdManagerTests
{
    /// <summary>
    /// The screen has no nodes or pictures, only the same component twice, so the test sees nothing
    /// but how the two settle between themselves.
    /// </summary>
    private const string TwoAdManagers = """
        { "screen": 5, "name": "twoads", "components": ["AdManager", "AdManager"], "pictures": [], "nodes": [] }
        """;

    [Fact]
    public void ASecondAdsComponentOnAShownScreenRemovesItselfAndLoadsNothing()
    {
        using var game = HeadlessGame.InMemory(ProbeLayouts.With(TwoAdManagers)).Launch();

        game.Engine.Open(5);

        var left = Assert.Single(game.Screen.Components.OfType<AdManager>());
        Assert.Same(left, AdManager.Live(game.Engine));
        // The count covers the whole log since launch. The survivor loads two adverts; if both
        // components loaded, there would be four lines.
        Assert.Equal(2, game.Log.All.Count(line => line.StartsWith("Advert: ", StringComparison.Ordinal) && line.EndsWith("is loading", StringComparison.Ordinal)));
    }

    [Fact]
    public void WhenItsScreenIsReplacedTheNextScreensAdsComponentTakesOverAndLoadsItsOwn()
    {
        using var game = HeadlessGame.InMemory(settings: new GameSettings { RewardedAdUnit = "lorvanta-test-rewarded" }).Launch();
        game.Engine.Press("igraj");
        // Kept past the screen change to show that the old component dies with its screen and that
        // the next screen's own component becomes the live one.
        var table = AdManager.Live(game.Engine);

        game.Engine.Open(GameScreens.Gamble);

        Assert.NotNull(table);
        Assert.False(table.IsAlive);
        Assert.Same(game.Component<AdManager>(), AdManager.Live(game.Engine));
        Assert.Equal(2, game.Ads.Created.Count);
        Assert.All(game.Ads.Created, ad => Assert.True(ad.Requested));
        Assert.Equal("lorvanta-test-rewarded", game.Component<AdManager>().rewardedAd_ID);
        Assert.Equal("lorvanta-test-rewarded", Assert.Single(game.Ads.Created, ad => ad.Kind == Lorvanta.Engine.Ads.AdKind.Rewarded).AdUnitId);
        // Disposed by hand, ahead of the using, so that the absence of a live component can be
        // checked afterwards.
        game.Dispose();
        Assert.Null(AdManager.Live(game.Engine));
    }

    [Fact]
    public void AnAdvertEventWaitsForTheNextFrameAndDiesWithAScreenClosedBeforeIt()
    {
        using var game = HeadlessGame.InMemory().Launch();
        game.Engine.Press("igraj");
        game.Ads.LoadAll();
        game.Engine.Call("freecoins");

        // Earning only queues the event: the credit stays at 500 until a frame runs, then becomes
        // 1000.
        game.Ads.Earn();
        Assert.Equal(500, game.Prefs.GetInt(PrefKeys.Kredit));
        game.Frames(1);
        Assert.Equal(1000, game.Prefs.GetInt(PrefKeys.Kredit));
        game.Ads.Close();

        game.Ads.LoadAll();
        game.Engine.Call("freecoins");
        Assert.True(game.Ads.Earn());
        // The reward was accepted but no frame has run, so the screen closes with the event still
        // waiting. Three more frames leave the credit at 1000 and the promo count at 1.
        game.Engine.Open(GameScreens.Statistics);
        game.Frames(3);

        Assert.Equal(1000, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.PromoCoins));
    }

    [Fact]
    public void AdvertEventsRaisedOnOtherThreadsRunTheGameOnlyOnTheMainThread()
    {
        const int rewards = 25;
        // The test's own thread plays the main thread. The test must stay synchronous, because
        // after an await it could go on running on another thread and the comparison would lose
        // its meaning.
        var mainThread = Environment.CurrentManagedThreadId;
        var store = new ThreadWatchingStore(new PreferenceStore(), mainThread);
        var log = new ThreadNotingLog();
        var ads = new ThreadedAdClient();
        var engine = new GameEngine(
            new EngineServices(store, new ScriptedRandomSource(1), log, new RecordingSoundSystem(LorvantaGame.Description.SoundNames), new HeadlessPlatform("id", log), new HeadlessShareSheet(log), new Lorvanta.Engine.Analytics.LocalAnalyticsClient(null, log), ads, new Lorvanta.Engine.Backend.BackendClient(new OfflineBackend(), null)),
            LorvantaGame.Description);
        engine.Launch();
        engine.Press("igraj");

        try
        {
            for (var reward = 0; reward < rewards; reward++)
            {
                // With no live component or no advert yet the expression is null, which does not
                // equal true, so the wait goes on.
                RunUntil(engine, () => AdManager.Live(engine)?.rewardedAd?.IsLoaded == true && ads.Idle);
                var before = store.GetInt(PrefKeys.Kredit);
                engine.Call("freecoins");
                // Waits for the coins, for the advert to leave the screen and for the client to
                // fall idle, so that no event of this round spills into the next.
                RunUntil(engine, () => store.GetInt(PrefKeys.Kredit) != before && ads.Covering is null && ads.Idle);
            }
        }
        finally
        {
            engine.Quit();
        }

        // Checked after Quit, so store uses while the engine shuts down are counted too.
        Assert.Equal(0, store.OffMainThread);
        // 500 + 25 * 500 = 13000: a lost or doubled reward would change the sum.
        Assert.Equal(500 + (rewards * 500), store.GetInt(PrefKeys.Kredit));
        Assert.Equal(rewards, ads.Shown);
        var rewardLines = log.Lines.Where(entry => entry.Line.StartsWith("vrednost ", StringComparison.Ordinal)).ToList();
        // Each reward logs two such lines, 50 in all, and every one must carry the main thread's
        // id.
        Assert.Equal(2 * rewards, rewardLines.Count);
        Assert.All(rewardLines, entry => Assert.Equal(mainThread, entry.Thread));
    }

    private static void RunUntil(GameEngine engine, Func<bool> done)
    {
        // The limit of 20 seconds is real time, while each pass moves the game by one frame. The
        // short sleep lets the advert threads answer between frames.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the adverts never answered");
            engine.Tick(HeadlessGame.FrameSeconds);
            Thread.Sleep(1);
        }
    }

    private sealed class ThreadNotingLog : IDebugLog
    {
        /// <summary>
        /// A concurrent queue, because lines may be logged from several threads at once.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<(string Line, int Thread)> lines = new();

        public IEnumerable<(string Line, int Thread)> Lines => lines;

        public void Log(string message) => lines.Enqueue((message, Environment.CurrentManagedThreadId));
    }

    /// <summary>Counts every use of the store from a thread other than the main one.</summary>
    private sealed class ThreadWatchingStore(PreferenceStore inner, int mainThread) : IPreferenceStore
    {
        private int offMainThread;

        public int OffMainThread => Volatile.Read(ref offMainThread);

        public int GetInt(string key) => Watch(() => inner.GetInt(key));

        public void SetInt(string key, int value) => Watch(() => inner.SetInt(key, value));

        public string GetString(string key) => Watch(() => inner.GetString(key));

        public void SetString(string key, string value) => Watch(() => inner.SetString(key, value));

        public bool HasKey(string key) => Watch(() => inner.HasKey(key));

        /// <summary>
        /// Counts a stray call and still carries it out, so it shows in the final count and not as
        /// an exception on an advert thread. The counter is interlocked because several threads may
        /// raise it together.
        /// </summary>
        private T Watch<T>(Func<T> use)
        {
            if (Environment.CurrentManagedThreadId != mainThread)
            {
                Interlocked.Increment(ref offMainThread);
            }

            return use();
        }

        /// <summary>
        /// Returning a value makes the lambda bind to the generic overload; without it the call
        /// would pick this same method and recurse without end.
        /// </summary>
        private void Watch(Action use) => Watch(() =>
        {
            use();
            return true;
        });
    }
}
