using Lorvanta.Reliability.Monkey;
using Xunit.Abstractions;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>The short form of the monkey run; the reliability tool runs the long one.</summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Fact]
    public void TenThousandRandomActionsOnEveryScreenKeepTheCoinsTheScoreTheCardsAndTheStoreWhole()
    {
        var seed = Environment.TickCount;

        var report = MonkeyRun.Run(10_000, seed);

        output.WriteLine(report.Summary());
        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        Assert.Equal(10_000, report.Actions);
        Assert.True(report.Reloads > 0 && report.Frames > 0, report.Summary());
    }
}
