using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Benchmarks;

/// <summary>
/// One frame of each screen, with nothing moving (the screen settled, waiting for the player) and with
/// everything moving (the screen's own animation under way): the engine tick plus the walk over the
/// visible nodes that the renderer makes. Drawing is not part of it. The statistics screen has nothing
/// that moves, so it has only the still frame. Each iteration is one frame, so the percentiles are per frame.
/// </summary>
[Config(typeof(PerFrameConfig))]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 30, iterationCount: 300, invocationCount: 1)]
public class ScreenFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private HeadlessGame game = null!;

    [Params("menu still", "menu joker step", "table still", "table card turn", "gamble still", "gamble guess", "statistics still")]
    public string Case { get; set; } = string.Empty;

    [IterationSetup]
    public void ToTheFrameBefore()
    {
        game = Case switch
        {
            "menu still" => Menu(framesIn: 10),
            // The joker steps once a second: the next frame is the step.
            "menu joker step" => Menu(framesIn: 59),
            "table still" => Table(),
            "table card turn" => TableDealing(),
            "gamble still" => Gamble(guessed: false),
            "gamble guess" => Gamble(guessed: true),
            "statistics still" => Statistics(),
            _ => throw new InvalidOperationException($"no case '{Case}'"),
        };
    }

    [Benchmark]
    public int OneFrame()
    {
        game.Engine.Tick(Frame);
        return VisibleNodes.Walk(game.Screen.Nodes.Root);
    }

    private static HeadlessGame Menu(int framesIn)
    {
        var menu = HeadlessGame.InMemory().Launch();
        menu.Frames(framesIn);
        return menu;
    }

    private static HeadlessGame Table()
    {
        var table = HeadlessGame.InMemory().Launch();
        Press(table, "igraj");
        table.Frames(10);
        return table;
    }

    private static HeadlessGame TableDealing()
    {
        var table = Table();
        // A joker hand runs the longest evaluation; the next frame turns the fifth card and settles.
        table.Random.Enqueue(0, 49, 37, 42, 47);
        Press(table, "deli");
        table.Frames(59);
        return table;
    }

    private static HeadlessGame Gamble(bool guessed)
    {
        var store = new PreferenceStore();
        store.SetInt(PrefKeys.Ulog, 20);
        store.SetString(PrefKeys.Dobitnistring, "TWO PAIRS");
        store.SetInt(PrefKeys.Kredit, 500);
        var gamble = HeadlessGame.InMemory(store).Launch();
        // High cards throughout, so a guess of higher wins and the stake counts up.
        gamble.Random.Enqueue(Enumerable.Repeat(30, 10));
        gamble.Engine.Open(GameScreens.Gamble);
        gamble.Frames(10);
        if (guessed)
        {
            Press(gamble, "veca");
        }

        return gamble;
    }

    private static HeadlessGame Statistics()
    {
        var stats = HeadlessGame.InMemory().Launch();
        stats.Engine.Open(GameScreens.Statistics);
        stats.Frames(10);
        return stats;
    }

    /// <summary>A press the case relies on; a refused one would measure some other frame.</summary>
    private static void Press(HeadlessGame game, string handler)
    {
        if (game.Engine.Press(handler) is { } refusal)
        {
            throw new InvalidOperationException($"{handler}: {refusal}");
        }
    }
}
