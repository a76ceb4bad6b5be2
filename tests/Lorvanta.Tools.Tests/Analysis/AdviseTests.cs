/*
 * Runs the --advise command on five card codes and checks the JSON it ends with, its readable
 * output and its refusals. Hands written as names are turned into codes by Commands.Codes, and
 * held positions are counted from 1.
 */
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Tools.Tests.Analysis;

public sealed class AdviseTests
{
    [Theory]
    // deal in displayed order, the positions auto-hold keeps (as the table's own evaluation does)
    [InlineData("Kc Jo Kd Jh Ks", new[] { 1, 2, 3, 5 })]
    [InlineData("Ac 5d 8h Js Kc", new[] { 1, 4, 5 })]
    [InlineData("2c 5d 7h 9s Tc", new int[0])]
    [InlineData("Ah Kh Qh Jh Th", new[] { 1, 2, 3, 4, 5 })]
    public void NamesAutoHoldsHoldAndABestHoldWorthAtLeastAsMuch(string hand, int[] autoHold)
    {
        var (code, last, _, _) = Commands.Run(["--advise", .. Commands.Codes(hand).Select(card => card.ToString(System.Globalization.CultureInfo.InvariantCulture))]);

        Assert.Equal(0, code);
        var auto = last.GetProperty("autoHold");
        var best = last.GetProperty("best");
        Assert.Equal(autoHold, auto.GetProperty("hold").EnumerateArray().Select(position => position.GetInt32()));
        // Auto-hold is one of the 32 possible holds, so the best one can equal it but never fall
        // below it.
        Assert.True(best.GetProperty("expected").GetDouble() >= auto.GetProperty("expected").GetDouble());
    }

    [Fact]
    public void ARoyalFlushIsKeptWholeAndWorthItsPay()
    {
        // Codes are rank * 4 + suit + 1, with the ace as rank 0 and clubs as suit 0: the king of
        // clubs is 12 * 4 + 0 + 1 = 49.
        var (_, last, output, _) = Commands.Run("--advise", "1", "49", "45", "41", "37");

        Assert.Equal([1, 2, 3, 4, 5], last.GetProperty("best").GetProperty("hold").EnumerateArray().Select(position => position.GetInt32()));
        Assert.Equal(500, last.GetProperty("best").GetProperty("expected").GetDouble());
        Assert.Contains("Best hold: Ac Kc Qc Jc Tc, 500.0000 coins per coin bet", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are four cards, a repeated card, a code above the highest, 52, and a card that is
    /// no number.
    /// </summary>
    [Theory]
    [InlineData("1", "2", "3", "4")]
    [InlineData("1", "2", "3", "4", "4")]
    [InlineData("1", "2", "3", "4", "53")]
    [InlineData("1", "2", "3", "4", "x")]
    public void RefusesWhatIsNotADeal(params string[] cards)
    {
        var (code, _, _, error) = Commands.Run(["--advise", .. cards]);

        Assert.Equal(AnalysisCommands.Usage, code);
        Assert.Contains("five different card codes", error, StringComparison.Ordinal);
    }
}
