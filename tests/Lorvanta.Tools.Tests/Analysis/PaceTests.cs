namespace Lorvanta.Tools.Tests.Analysis;

/// <summary>The pace command plays the real game for the game time asked and says how fast it gained score.</summary>
public sealed class PaceTests
{
    [Fact]
    public void ASeededRunRepeatsAndItsFiguresAgree()
    {
        var first = Commands.Run("--pace", "20", "--seed", "5");
        var again = Commands.Run("--pace", "20", "--seed", "5");

        Assert.Equal(0, first.Code);
        var last = first.Last;
        Assert.Equal(last.GetProperty("points").GetInt64(), again.Last.GetProperty("points").GetInt64());
        var seconds = last.GetProperty("gameSeconds").GetDouble();
        Assert.InRange(seconds, 20 * 60, (20 * 60) + 60);
        Assert.Equal(last.GetProperty("points").GetInt64() / seconds, last.GetProperty("pointsPerSecond").GetDouble(), 1);
        // Every run reached the tenth card on hints (an advert for most runs: its eleven credits outlast a run) and
        // needed a table win first.
        var runs = last.GetProperty("runs").GetInt32();
        Assert.InRange(last.GetProperty("hintAdverts").GetInt32(), runs / 2, runs);
        Assert.True(last.GetProperty("deals").GetInt32() > runs);
        Assert.InRange(last.GetProperty("mostRunPoints").GetInt32(), 1010, 1190);
        Assert.InRange(last.GetProperty("pointsPerSecond").GetDouble(), 100, last.GetProperty("boardPointsPerSecond").GetDouble());
        Assert.InRange(last.GetProperty("mostAheadOfTheBoardPoints").GetDouble(), 0, last.GetProperty("boardBurstPoints").GetDouble());
    }

    [Theory]
    [InlineData("--pace")]
    [InlineData("--pace", "0")]
    [InlineData("--pace", "10", "--bet", "5")]
    public void BadArgumentsAnswerTheUsage(params string[] args)
    {
        var (code, _, _, error) = Commands.Run(args);

        Assert.Equal(2, code);
        Assert.Contains("--pace MINUTES", error, StringComparison.Ordinal);
    }
}
