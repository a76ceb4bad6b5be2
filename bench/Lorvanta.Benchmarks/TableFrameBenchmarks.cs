using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Benchmarks;

/// <summary>
/// One table frame while the cards turn: the engine tick (the reveal, and at the fifth card the whole
/// evaluation and settlement) plus the walk over the visible nodes that the renderer makes each frame.
/// Each iteration is one frame, so the percentiles are per frame.
/// </summary>
[Config(typeof(PerFrameConfig))]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 50, iterationCount: 1000, invocationCount: 1)]
public class TableFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private HeadlessGame game = null!;

    [Params(1, 5)]
    public int CardTurned { get; set; }

    [IterationSetup]
    public void ToTheFrameBeforeTheTurn()
    {
        game = HeadlessGame.InMemory().Launch();
        game.Engine.Press("igraj");
        // A joker hand runs the longest evaluation: three settlement runs.
        game.Random.Enqueue(0, 49, 37, 42, 47);
        game.Engine.Press("deli");
        game.Frames((12 * CardTurned) - 1);
    }

    [Benchmark]
    public int TurningFrame()
    {
        game.Engine.Tick(Frame);
        return VisibleNodes.Walk(game.Screen.Nodes.Root);
    }
}
