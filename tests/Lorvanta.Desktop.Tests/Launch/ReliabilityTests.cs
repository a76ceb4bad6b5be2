using Lorvanta.Reliability;
using Lorvanta.Reliability.Monkey;
using Xunit.Abstractions;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>The short forms of the reliability tool's runs; the tool itself runs the long ones.</summary>
public sealed class ReliabilityTests(ITestOutputHelper output)
{
    [Fact]
    public void FiftySigkillsOfTheRunningGameEachLeaveAWholeStoreThatTheNextLaunchLoadsAndItsGameInProgressLosesNoCoin()
    {
        var seed = Environment.TickCount;
        // Written first, so that a failure of any kind, a throw included, shows the seed that replays it.
        output.WriteLine($"seed {seed}");

        var report = KillReport.Run(50, seed);

        output.WriteLine(report.Summary());
        Assert.True(report.Faults.Count == 0, $"seed {seed}: {string.Join("\n", report.Faults)}");
        Assert.True(report.Kills == 50, $"seed {seed}: {report.Summary()}");
        Assert.True(report.Moments.Kills == 25, $"seed {seed}: {report.Summary()}");
        Assert.True(report.Moments.CoinsLost == 0, $"seed {seed}: {report.Summary()}");
        // Most kills find the game standing where coins are in flight; the rest find what the life before left.
        Assert.True(report.Moments.LeftOnDisk.Skip(1).Sum() > 12, $"seed {seed}: {report.Summary()}");
    }

    [Fact]
    public void AThousandMutatedStoresEachLoadAndTheDamagedOnesAreRecoveredAndKeptAside()
    {
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");

        var report = FuzzReport.Run(1000, seed);

        output.WriteLine(report.Summary());
        Assert.True(report.Faults.Count == 0, $"seed {seed}: {string.Join("\n", report.Faults)}");
        Assert.True(report.Salvaged > 0 && report.SetAsideWhole > 0, $"seed {seed}: {report.Summary()}");
    }

    // Fixed seeds keep CI repeatable; 2 and 7 once found faults (a coach asked about a table that was never dealt, a
    // deal that spun on equal held codes), and 8 and 11 reach take-half, the tenth card and its reward. The settings
    // panel's four-colour and recall controls changed where seed 2's clicks land, and it no longer reaches a
    // take-half; 3 does, and stands in for it.
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(11)]
    public void TenThousandRandomActionsOnEveryScreenKeepTheCoinsTheScoreTheCardsAndTheStoreWhole(int seed)
    {
        var report = MonkeyRun.Run(10_000, seed);

        output.WriteLine(report.Summary());
        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        Assert.Equal(10_000, report.Actions);
        Assert.True(report.Reloads > 0 && report.Movements.Stakes > 0 && report.Movements.Transfers > 0, report.Summary());
    }
}
