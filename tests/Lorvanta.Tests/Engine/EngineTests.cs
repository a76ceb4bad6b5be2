/*
 * Pins down how the engine treats a screen and its component: binding fields, calling handlers,
 * delaying calls, running background work, containing faults and quitting. Most tests open the
 * probe screen, number 5, in a headless game, trigger a handler by name and read the counters the
 * probe component keeps. Tests that need other engine services build the engine through
 * OpenProbeEngine instead. Time moves only when a test asks for it, through Wait, Frames or Tick,
 * so each step can be checked on its own.
 */
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Tests.Engine;

public sealed class EngineTests
{
    [Fact]
    public void BindingFillsNodeAndPictureFieldsAndStartsOnce()
    {
        using var game = OpenProbe();
        var probe = game.Component<ProbeComponent>();

        Assert.Same(game.Node("label"), probe.label);
        Assert.Equal("Image54", probe.Image54.Name);
        // Opening alone has run Start once, while Update waits for the first frame.
        Assert.Equal(1, probe.started);
        Assert.Equal(0, probe.ticks);
    }

    /// <summary>
    /// Each case swaps one fragment of the working probe layout and names the text the error must
    /// contain. A fragment that is no longer in the layout leaves it unchanged; the screen then
    /// opens and the case fails for want of an exception.
    /// </summary>
    public static TheoryData<string, string> BrokenLayouts => new()
    {
        { ProbeLayouts.Probe.Replace("\"name\": \"label\"", "\"name\": \"caption\"", StringComparison.Ordinal), "ProbeComponent.label" },
        { ProbeLayouts.Probe.Replace("\"pictures\": [\"Image54\"]", "\"pictures\": []", StringComparison.Ordinal), "ProbeComponent.Image54" },
        { ProbeLayouts.Probe.Replace("\"handler\": \"leave\"", "\"handler\": \"vanish\"", StringComparison.Ordinal), "'vanish'" },
        { ProbeLayouts.Probe.Replace("\"ProbeComponent\"", "\"NoSuchComponent\"", StringComparison.Ordinal), "'NoSuchComponent'" },
        { ProbeLayouts.Probe.Replace("\"type\": \"text\"", "\"type\": \"label\"", StringComparison.Ordinal), "unknown node type 'label'" },
    };

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void AMismatchBetweenLayoutAndComponentStopsTheOpenNamingIt(string layout, string named)
    {
        using var game = HeadlessGame.InMemory(ProbeLayouts.With(layout)).Launch();

        // The launch stays outside the assertion, so the error has to come from opening the broken
        // screen.
        var error = Assert.Throws<LayoutException>(() => game.Engine.Open(5));

        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryShippedLayoutOpensWithItsComponents()
    {
        foreach (var screen in LorvantaGame.Layouts.Screens)
        {
            // A new game for each screen, so none is opened on what another left behind.
            using var game = HeadlessGame.InMemory().Launch();
            game.Engine.Open(screen);
            Assert.Equal(screen, game.Screen.BuildIndex);
        }
    }

    [Fact]
    public void AScreenRequestWaitsForTheHandlerToFinish()
    {
        using var game = OpenProbe();
        var probe = game.Component<ProbeComponent>();

        game.Engine.Press("leave");

        // The handler asks for the menu first and sets these two values afterwards. Both are set
        // on the old probe although the menu is already open when Press returns, so the switch
        // came after the handler's last line.
        Assert.Equal(1, probe.afterRequest);
        Assert.Equal("still here", probe.label.Text);
        Assert.Equal(GameScreens.Menu, game.Screen.BuildIndex);
    }

    [Fact]
    public void APressOnAHiddenControlDoesNothingAndSaysSo()
    {
        using var game = OpenProbe();
        game.Node("panel").SetActive(false);

        var refusal = game.Engine.Press("leave");

        Assert.NotNull(refusal);
        Assert.Equal(5, game.Screen.BuildIndex);
        // The refusal handed to the caller must also end a log line.
        Assert.Contains(game.Log.All, line => line.EndsWith(refusal, StringComparison.Ordinal));
        Assert.Equal(0, game.Component<ProbeComponent>().afterRequest);
    }

    [Fact]
    public void DelayedCallsRunAfterTheirDelayAndDieWithTheScreen()
    {
        using var game = OpenProbe();
        var probe = game.Component<ProbeComponent>();

        game.Engine.Call("schedule");
        // The delay is 0.5 s: at 0.45 s nothing has run, and 0.1 s more makes 0.55 s, past the
        // mark.
        game.Wait(0.45);
        Assert.Equal(0, probe.delayedRuns);
        game.Wait(0.1);
        Assert.Equal(1, probe.delayedRuns);

        // This second call is still pending when the screen is opened anew. A whole second later
        // it has reached neither the old probe, still at 1, nor the new one, at 0.
        game.Engine.Call("schedule");
        game.Engine.Open(5);
        game.Wait(1);
        Assert.Equal(1, probe.delayedRuns);
        Assert.Equal(0, game.Component<ProbeComponent>().delayedRuns);
    }

    [Fact]
    public void HandlerFaultsSurfaceInTestsAndAreContainedForPlayers()
    {
        using var strict = OpenProbe();
        Assert.Throws<InvalidOperationException>(() => strict.Engine.Call("explode"));

        // With ContainFaults set, the same exception becomes a log line and the screen stays open.
        var log = new RecordingLog();
        var engine = OpenProbeEngine(log, services => services with { ContainFaults = true });

        engine.Call("explode");

        Assert.Contains(log.All, line => line.StartsWith("Fault in explode", StringComparison.Ordinal) && line.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(5, engine.CurrentScreen.BuildIndex);
    }

    [Fact]
    public void BackgroundWorkNeverHoldsAFrameAndArrivesOnTheMainThreadAtATickOfItsOwnScreen()
    {
        // Holding the work back separates three moments: a tick before the work has run, the work
        // done but no tick since, and the tick that delivers 42.
        var later = new HeldBackWork();
        var engine = OpenProbeEngine(new RecordingLog(), services => services with { Background = later });
        var probe = engine.CurrentScreen.Get<ProbeComponent>()!;

        engine.Call("compute");
        engine.Tick(0.1f);
        Assert.Equal(0, probe.computed);

        later.RunAll();
        Assert.Equal(0, probe.computed);
        engine.Tick(0.1f);
        Assert.Equal(42, probe.computed);

        // Work still running when its screen closes is never delivered.
        engine.Call("compute");
        engine.Open(5);
        // The work ends after its screen has closed, so the tick that follows must leave the new
        // probe at 0.
        later.RunAll();
        engine.Tick(0.1f);
        Assert.Equal(0, engine.CurrentScreen.Get<ProbeComponent>()!.computed);
        Assert.Equal(42, probe.computed);
    }

    [Fact]
    public void AFaultInBackgroundWorkSurfacesOnTheMainThread()
    {
        using var game = OpenProbe();

        // The call itself returns normally; the exception thrown inside the work comes out of the
        // next frame.
        game.Engine.Call("computeFault");

        Assert.Equal("bad sums", Assert.Throws<InvalidOperationException>(() => game.Frames(1)).Message);
    }

    [Fact]
    public void ALogThatKeepsNoLinesStillForwardsThem()
    {
        var kept = new RecordingLog();
        var passing = new RecordingLog(kept, keepLines: false);

        passing.Log("PRVO DELJENJE !!!");

        Assert.Empty(passing.All);
        Assert.Empty(passing.TakeNew());
        Assert.Equal(["PRVO DELJENJE !!!"], kept.All);
    }

    [Fact]
    public void AfterQuitNothingRunsAnyMore()
    {
        using var game = OpenProbe();
        var probe = game.Component<ProbeComponent>();

        // Neither five frames nor a direct call may reach the probe now: a frame would raise
        // ticks, and leave would set afterRequest to 1.
        game.Engine.Call("quit");
        game.Frames(5);
        game.Engine.Call("leave");

        Assert.True(game.Engine.HasQuit);
        Assert.Equal(0, probe.ticks);
        Assert.Equal(0, probe.afterRequest);
    }

    [Theory]
    [InlineData("https://example.org/lorvanta", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    public void OnlyWebAddressesAreOpened(string address, bool opened)
    {
        using var game = HeadlessGame.InMemory().Launch();

        game.Engine.OpenUrl(address);

        // The log shows the decision: an accepted address gives an "Opening " line and no "Not
        // opening" line, a refused one the reverse.
        Assert.Equal(opened, game.Log.All.Any(line => line.StartsWith("Opening ", StringComparison.Ordinal)));
        Assert.Equal(!opened, game.Log.All.Any(line => line.StartsWith("Not opening", StringComparison.Ordinal)));
    }

    [Fact]
    public void QueuedRandomValuesComeFirstAndMustFitTheRange()
    {
        var random = new ScriptedRandomSource(seed: 3);
        // Queued values come out in the order given, and the third draw, with the queue empty,
        // comes from the seeded generator. The upper bound counts as part of the range, so 52 is
        // accepted and 53 is the first value too high.
        random.Enqueue(52, 0);

        Assert.Equal(52, random.Range(0, 52));
        Assert.Equal(0, random.Range(0, 52));
        Assert.InRange(random.Range(0, 52), 0, 52);

        random.Enqueue(53);
        Assert.Throws<QueuedValueOutOfRangeException>(() => random.Range(0, 52));
    }

    /// <summary>The probe screen on an engine whose services the test adjusts, for what the headless game fixes.</summary>
    private static GameEngine OpenProbeEngine(RecordingLog log, Func<EngineServices, EngineServices> adjust)
    {
        // The test gets the complete set of services and returns a copy with its own changes, so a
        // service it does not mention keeps the value given here.
        var services = adjust(new EngineServices(
            new Lorvanta.Engine.Storage.PreferenceStore(), new SystemRandomSource(), log, new RecordingSoundSystem(LorvantaGame.Description.SoundNames), new HeadlessPlatform("id", log), new HeadlessShareSheet(log), new Lorvanta.Engine.Analytics.LocalAnalyticsClient(null, log), new ScriptedAdClient(log, LorvantaGame.RewardedAdReward), new Lorvanta.Engine.Backend.BackendClient(new OfflineBackend(), null)));
        var engine = new GameEngine(services, ProbeLayouts.With(ProbeLayouts.Probe));
        engine.Launch();
        engine.Open(5);
        return engine;
    }

    /// <summary>
    /// The caller owns the returned game and disposes it.
    /// </summary>
    private static HeadlessGame OpenProbe()
    {
        var game = HeadlessGame.InMemory(ProbeLayouts.With(ProbeLayouts.Probe)).Launch();
        game.Engine.Open(5);
        return game;
    }

    /// <summary>Background work that runs only when the test says, on another thread.</summary>
    private sealed class HeldBackWork : IBackgroundWork
    {
        /// <summary>
        /// Needs no lock: the test's thread adds to it, and the other thread reads it only while
        /// RunAll is waiting.
        /// </summary>
        private readonly List<Action> waiting = [];

        public bool RunsBesideTheFrames => true;

        public void Run(Action work) => waiting.Add(work);

        public void RunAll()
        {
            // Joining makes this call synchronous: once it returns, the work is done and only the
            // delivery at a tick is left.
            var thread = new Thread(() => waiting.ForEach(work => work()));
            thread.Start();
            thread.Join();
            waiting.Clear();
        }
    }
}
