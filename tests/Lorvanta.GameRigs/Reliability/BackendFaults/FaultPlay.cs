using System.Diagnostics;
using Lorvanta.Backend;
using Lorvanta.Engine.Analytics;
using Lorvanta.Engine.Backend;
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Reliability.BackendFaults;

/// <summary>
/// Plays one fixed session (the leaderboard view and a name change, a deal and a draw that win, a gamble
/// guess won and one lost, back to the table, a second round) on real wall-clock frames at 60 a second against a fault server,
/// with the client a player's window has: it never waits for an answer. Each frame's work (the presses due
/// and the engine's tick) is timed.
/// </summary>
public static class FaultPlay
{
    public const string PlayerName = "Fault Tester";

    private const double FrameSeconds = 1.0 / 60.0;
    private const string DeviceId = "fault-device";

    // Jh Jd 2c 5s 9h: auto-hold keeps the jacks; 3c 7d 8s come in, a paying pair.
    private static readonly int[] DealtHand = [43, 42, 5, 20, 35];
    private static readonly int[] Replacements = [9, 26, 32];

    // The gamble's ten cards: one above the middle seven, so guessing higher wins, then one below, which ends the run.
    private static readonly int[] GambleCards = [30, .. Enumerable.Repeat(10, 9)];

    public static FaultRun Run(FaultCase fault, TimeSpan timeout, int seed)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var server = FaultServer.Start(fault);
        try
        {
            return Play(fault, server, timeout, seed);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static FaultRun Play(FaultCase fault, FaultServer server, TimeSpan timeout, int seed)
    {
        var prefs = new PreferenceStore();
        var log = new RecordingLog();
        var random = new ScriptedRandomSource(seed);
        using var http = new HttpBackend(server.Address, timeout: timeout);
        GameEngine? engine = null;
        var client = new WatchedBackendClient(new BackendClient(http, country: null, timeout: timeout), Environment.CurrentManagedThreadId, () => engine?.Current);
        engine = new GameEngine(
            new EngineServices(prefs, random, log, new RecordingSoundSystem(LorvantaGame.Description.SoundNames), new HeadlessPlatform(DeviceId, log), new HeadlessShareSheet(log), new LocalAnalyticsClient(null, log), new ScriptedAdClient(log, LorvantaGame.RewardedAdReward), client),
            LorvantaGame.Description);
        var faults = new List<string>();
        var trail = new List<int>();
        var board = string.Empty;
        var pressedWhileWaiting = 0;
        var steps = Steps(random, () => board = Board(engine)).ToList();

        var longest = TimeSpan.Zero;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        var hardStop = timeout + timeout + TimeSpan.FromSeconds(30);
        var last = TimeSpan.Zero;
        var due = TimeSpan.Zero;
        var next = 0;
        try
        {
            engine.Launch();
            trail.Add(engine.CurrentScreen.BuildIndex);
            while (clock.Elapsed < hardStop && (next < steps.Count || clock.Elapsed < due || client.InFlight > 0))
            {
                var frameStart = clock.Elapsed;
                var work = Stopwatch.StartNew();
                if (next < steps.Count && frameStart >= due)
                {
                    var step = steps[next++];
                    var waiting = client.InFlight > 0;
                    if (step.Act(engine) is { } refusal)
                    {
                        faults.Add($"{step.Name} was refused: {refusal}");
                    }
                    else if (waiting)
                    {
                        pressedWhileWaiting++;
                    }

                    due = frameStart + TimeSpan.FromSeconds(step.WaitAfter);
                }

                engine.Tick((float)(frameStart - last).TotalSeconds);
                work.Stop();
                last = frameStart;
                frames++;
                longest = work.Elapsed > longest ? work.Elapsed : longest;
                if (trail[^1] != engine.CurrentScreen.BuildIndex)
                {
                    trail.Add(engine.CurrentScreen.BuildIndex);
                }

                var rest = frameStart + TimeSpan.FromSeconds(FrameSeconds) - clock.Elapsed;
                if (rest > TimeSpan.Zero)
                {
                    Thread.Sleep(rest);
                }
            }

            if (client.InFlight > 0)
            {
                faults.Add($"{client.InFlight} calls still unanswered after {hardStop.TotalSeconds:0} s");
            }

            engine.Quit();
        }
#pragma warning disable CA1031 // Whatever escapes a frame is the fault being looked for.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            faults.Add($"an exception escaped a frame: {ex}");
        }

        faults.AddRange(client.Faults);
        return new FaultRun(fault, longest, frames, faults, log.All, prefs.Snapshot().Values, client.Calls, trail, board, pressedWhileWaiting);
    }

    private static IEnumerable<PlayStep> Steps(ScriptedRandomSource random, Action noteBoard)
    {
        yield return Press("igraj", 0.2);
        yield return Press("GetLeaderboardUpdate", 0.1);
        yield return Press("GetLeaderboardAroundPlayerGet", 0.1);
        yield return Press("refreshLeaderboard", 0.1);
        yield return Press("promeniIme", 0.1);
        yield return new PlayStep("SubmitNameButton", 0.2, engine =>
        {
            engine.CurrentScreen.Nodes.Find("nameInput")!.Text = PlayerName;
            return engine.Press("SubmitNameButton");
        });
        // Before any login has succeeded the name stays unsent and its panel open, so the player closes it.
        yield return new PlayStep("userkraj", 0.1, engine => engine.CurrentScreen.Nodes.Find("nickName")!.ActiveSelf ? engine.Press("userkraj") : null);
        yield return new PlayStep("izlaz", 0.1, engine =>
        {
            noteBoard();
            return engine.Press("izlaz");
        });
        yield return Deal(random, 1.15);
        yield return Draw(random, 1.0, GambleCards);
        yield return Press("gambler", 0.3);
        yield return Press("veca", 0.6);
        yield return Press("veca", 0.6);
        yield return Press("deli", 0.3);
        yield return Deal(random, 1.15);
        // Long enough for the last hand to be paid and counted before the game quits.
        yield return Draw(random, 1.6, []);
    }

    private static PlayStep Press(string handler, double waitAfter) => new(handler, waitAfter, engine => engine.Press(handler));

    private static PlayStep Deal(ScriptedRandomSource random, double waitAfter) => new("deli", waitAfter, engine =>
    {
        random.Enqueue(DealtHand);
        return engine.Press("deli");
    });

    private static PlayStep Draw(ScriptedRandomSource random, double waitAfter, int[] then) => new("drugodeljenje", waitAfter, engine =>
    {
        random.Enqueue([.. Replacements, .. then]);
        return engine.Press("drugodeljenje");
    });

    /// <summary>What the leaderboard view shows: its ten rows and what the component last stored.</summary>
    private static string Board(GameEngine engine)
    {
        var manager = engine.CurrentScreen.Get<LeaderboardManager>()!;
        var rows = Enumerable.Range(1, LeaderboardManager.MaxEntries)
            .Select(row => string.Join(' ', new[] { "red", "user", "score", "zas" }.Select(name => engine.CurrentScreen.Nodes.Find($"{name}{row}") is { } node ? node.Picture?.Name ?? node.Text : "-")));
        return $"player '{manager.loggedInPlayerId}', n {manager.n}, ja {manager.ja}, rows [{string.Join(" | ", rows)}]";
    }

    private sealed record PlayStep(string Name, double WaitAfter, Func<GameEngine, string?> Act);
}

/// <summary>What one faulty session left behind.</summary>
public sealed record FaultRun(
    FaultCase Case,
    TimeSpan LongestFrame,
    int Frames,
    IReadOnlyList<string> Faults,
    IReadOnlyList<string> Log,
    SortedDictionary<string, PreferenceValue> Store,
    IReadOnlyList<WatchedCall> Calls,
    IReadOnlyList<int> Screens,
    string Board,
    int PressedWhileWaiting);
