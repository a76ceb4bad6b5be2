/*
 * Checks the command that compares the table's result for every five-card hand with the plain
 * classifier. One test runs it in full and compares its counts with combinatorial ones, the other
 * feeds it three hands and a deliberately wrong classifier.
 */
using Lorvanta.Analysis;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Tools.Tests.Analysis;

public sealed class CheckAllTests
{
    [Fact]
    public void EveryFinalHandOfThePipelineAgreesWithThePlainClassifier()
    {
        var (code, last, _, error) = Commands.Run("--check-all");

        Assert.True(code == 0, error);
        Assert.Equal(Combinations.Choose(53, 5), last.GetProperty("hands").GetInt64());
        Assert.Equal(0, last.GetProperty("disagreements").GetInt32());
        var categories = last.GetProperty("categories");
        // Four of a rank plus the joker, once for each of the 13 ranks.
        Assert.Equal(13, categories.GetProperty("Five").GetInt64());
        // Each suit has one natural royal and five in which the joker replaces a card: 4 * 6 = 24.
        Assert.Equal(24, categories.GetProperty("FlushRoyal").GetInt64());
        // Four natural cards with a non-joker fifth, plus three of a rank with the joker and a
        // fifth card of another rank: 624 + 2496 = 3120.
        Assert.Equal((13 * 48) + (13 * 4 * 48), categories.GetProperty("Poker").GetInt64());
        Assert.Equal(Combinations.Choose(53, 5), categories.EnumerateObject().Sum(category => category.Value.GetInt64()));
    }

    [Fact]
    public void StopsAtTheFirstDisagreementAndNamesTheHand()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The first hand agrees as "none", the second disagrees, and the third would count as
        // "Par" if the run went on, so the zero for "Par" proves the stop.
        int[][] hands = [Commands.Codes("2c 5d 7h 9s Jc"), Commands.Codes("Jo Ac 4d 7h 9s"), Commands.Codes("Ac Ad 3h 7s 9c")];

        // A classifier that has forgotten the joker's high pair.
        var code = CheckAllCommand.Run(output, error, [hands], hands.Length, hand => hand.Contains(0) ? null : Category.Of(PlainClassifier.Classify(hand)));

        Assert.Equal(1, code);
        Assert.Contains("Jo (0) Ac (1) 4d (14) 7h (27) 9s (36)", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("\"HIGH PAIR\" 10", error.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("\"disagreements\":1,\"categories\":{\"Par\":0,\"DvaPara\":0,\"Triling\":0,\"Street\":0,\"Flush\":0,\"FullHouse\":0,\"Poker\":0,\"StreetFlush\":0,\"FlushRoyal\":0,\"Five\":0,\"none\":1}}", output.ToString().TrimEnd(), StringComparison.Ordinal);
    }
}
