using Lorvanta.Reliability.BackendFaults;
using Lorvanta.Script;
using Xunit.Abstractions;

namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>
/// The game played on real frames against a loopback server that is gone, slow, garbled, failing or cut off,
/// each once, with the client's time limit cut to a second so the slow server does not hold CI for ten.
/// </summary>
[Collection(WallClockCollection.Name)]
public sealed class BackendFaultTests(BackendFaultTests.Sessions sessions, ITestOutputHelper output) : IClassFixture<BackendFaultTests.Sessions>
{
    public static TheoryData<string> Cases => [.. FaultCase.All.Select(fault => fault.Name)];

    [Fact]
    public void TheSessionAgainstASoundServerPlaysDealDrawAndAWonGamble()
    {
        var healthy = sessions.Report.Healthy;

        Assert.Empty(healthy.Faults);
        Assert.Equal([0, 1, 2, 1], healthy.Screens);
        Assert.True(healthy.Store[PrefKeys.Score].Integer > 0, "the gamble guess was not won");
        Assert.All(healthy.Calls, call => Assert.True(call is { WasSent: true, Answers: 1, Succeeded: true }, call.Operation));
        Assert.Contains(healthy.Calls, call => call.Operation == "name");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void UnderAFaultThePlayIsTheSameAndOnlyErrorsAreLogged(string name)
    {
        var run = sessions.Report.Runs.Single(run => run.Case.Name == name);
        output.WriteLine($"longest frame under fault {name}: {run.LongestFrame.TotalMilliseconds:0.0} ms");
        foreach (var report in BackendFaultReport.SplitErrors(run.Log).Reports)
        {
            output.WriteLine(report);
        }

        foreach (var call in run.Calls)
        {
            output.WriteLine($"{call.Operation}: sent {call.WasSent}, answered {call.Answers}, succeeded {call.Succeeded}, on its screen {call.OnItsScreen}");
        }

        Assert.Empty(BackendFaultReport.Judge(run, sessions.Report.Healthy));
    }

    [Fact]
    public void WhileASlowServerSitsOnACallThePlayerStillPlays()
    {
        Assert.All(sessions.Report.Runs.Where(run => run.Case.Fault == BackendFault.Slow), run => Assert.True(run.PressedWhileWaiting > 0, run.Case.Name));
    }

    /// <summary>Plays every session once for the whole class.</summary>
    public sealed class Sessions
    {
        internal BackendFaultReport Report { get; } = BackendFaultReport.Run(TimeSpan.FromSeconds(3), seed: 7, warmUp: false);
    }
}
