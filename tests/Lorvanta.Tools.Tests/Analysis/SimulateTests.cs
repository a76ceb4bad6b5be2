/*
 * Runs the --simulate command with fixed seeds and checks that its figures repeat, do not depend
 * on the thread count and agree with the exact return. Runs are compared through Figures, which
 * leaves out timings and the thread count, the values that may differ between equal runs.
 */
using System.Text.Json;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Tools.Tests.Analysis;

public sealed class SimulateTests
{
    [Fact]
    public void ASeededRunRepeatsExactlyAndCountsEveryGameOnce()
    {
        var first = Commands.Run("--simulate", "3000", "--seed", "7");
        var again = Commands.Run("--simulate", "3000", "--seed", "7");
        var other = Commands.Run("--simulate", "3000", "--seed", "8");

        Assert.Equal(0, first.Code);
        Assert.Equal(Figures(first.Last), Figures(again.Last));
        // A different seed must change the figures; otherwise the equality above would also hold
        // if the seed were ignored.
        Assert.NotEqual(Figures(first.Last), Figures(other.Last));
        Assert.Equal(3000, first.Last.GetProperty("games").GetInt64());
        Assert.Equal(3000, first.Last.GetProperty("categories").EnumerateObject().Sum(category => category.Value.GetInt64()));
        var lost = first.Last.GetProperty("categories").GetProperty("none").GetInt64();
        // A game counts as a hit when it ends in any category but "none".
        Assert.Equal(100.0 * (3000 - lost) / 3000, first.Last.GetProperty("hitFrequencyPercent").GetDouble(), 3);
    }

    [Fact]
    public void ASeededRunGivesTheSameFiguresOnAnyNumberOfThreads()
    {
        // Five chunks of games: one thread plays them all on one table, two share them, eight leave each chunk to a
        // table that plays nothing else.
        var runs = new[] { "1", "2", "8" }
            .Select(threads => Commands.Run("--simulate", "100000", "--seed", "3", "--threads", threads))
            .ToList();

        Assert.All(runs, run => Assert.Equal(0, run.Code));
        // The reported count is the threads used, not those asked for: eight are cut to five, one
        // for each chunk.
        Assert.Equal([1, 2, 5], runs.Select(run => run.Last.GetProperty("threads").GetInt32()));
        Assert.Equal(100000, runs[0].Last.GetProperty("categories").EnumerateObject().Sum(category => category.Value.GetInt64()));
        var figures = runs.Select(run => Figures(run.Last)).ToList();
        Assert.All(figures, figure => Assert.Equal(figures[0], figure));
    }

    [Fact]
    public void ItsReturnLiesWithinFourStandardErrorsOfTheExactAutoHoldReturn()
    {
        var (_, last, _, _) = Commands.Run("--simulate", "20000", "--seed", "11", "--bet", "100");

        var simulated = last.GetProperty("returnPercent").GetDouble();
        var stdErr = last.GetProperty("returnStdErrPercent").GetDouble();
        // The fixed seed makes the outcome repeatable, so the width of four standard errors cannot
        // cause occasional failures. The exact figure comes from the embedded data.
        Assert.InRange(Lorvanta.Analysis.ReturnFigures.Embedded.AutoHoldPercent, simulated - (4 * stdErr), simulated + (4 * stdErr));
    }

    /// <summary>
    /// The rows cover a missing or unusable game count, bets just outside 1 to 10000, an option
    /// without its value, an unknown option, bad thread counts and an extra argument to --return.
    /// </summary>
    [Theory]
    [InlineData("--simulate")]
    [InlineData("--simulate", "0")]
    [InlineData("--simulate", "ten")]
    [InlineData("--simulate", "10", "--bet", "0")]
    [InlineData("--simulate", "10", "--bet", "10001")]
    [InlineData("--simulate", "10", "--seed")]
    [InlineData("--simulate", "10", "--fast", "1")]
    [InlineData("--simulate", "10", "--threads", "0")]
    [InlineData("--simulate", "10", "--threads", "all")]
    [InlineData("--return", "now")]
    public void RefusesBadArgumentsWithTheUsage(params string[] args)
    {
        var (code, _, _, error) = Commands.Run(args);

        Assert.Equal(AnalysisCommands.Usage, code);
        Assert.Contains("usage:", error, StringComparison.Ordinal);
    }

    /// <summary>Everything but the timings.</summary>
    private static string Figures(JsonElement last) =>
        string.Join(',', last.EnumerateObject().Where(property => property.Name is not ("seconds" or "gamesPerSecond" or "threads")).Select(property => property.ToString()));
}
