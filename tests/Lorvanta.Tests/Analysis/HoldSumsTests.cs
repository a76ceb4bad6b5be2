using Lorvanta.Analysis;
using Lorvanta.Script;

namespace Lorvanta.Tests.Analysis;

/// <summary>The hold sums against a direct count of the draws, on a paytable small enough to follow by hand.</summary>
public sealed class HoldSumsTests
{
    // Pays 1 for any hand holding the joker and the ace of clubs: the chance of drawing two given cards is easy to count.
    private const int AceOfClubs = 1;

    private static readonly Lazy<HoldSums> JokerAndAce = new(() => HoldSums.Build(hand => hand.Contains(CardCodes.Joker) && hand.Contains(AceOfClubs) ? 1 : 0));

    public static TheoryData<int[], double> Holds => new()
    {
        // held codes, expected pay: the missing cards must come among the C(53 - k, 5 - k) equally likely draws
        { [], 1.0 * Combinations.Choose(51, 3) / Combinations.Choose(53, 5) },
        { [CardCodes.Joker], 1.0 * Combinations.Choose(51, 3) / Combinations.Choose(52, 4) },
        { [CardCodes.Joker, AceOfClubs], 1.0 },
        { [CardCodes.Joker, 7, 9], 1.0 * Combinations.Choose(49, 1) / Combinations.Choose(50, 2) },
        { [5, 6, 7, 8], 0.0 },
        { [AceOfClubs, 5, 6, 7], 1.0 / 49 },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void ExpectedPayCountsEveryDrawOfTheCodesNotHeld(int[] held, double expected)
    {
        Assert.Equal(expected, JokerAndAce.Value.Expected(held), 12);
        Array.Reverse(held);
        Assert.Equal(expected, JokerAndAce.Value.Expected(held), 12);
    }

    [Fact]
    public void ADiscardedCardCanComeBack()
    {
        // Holding the joker from a deal that held the ace of clubs too: the ace may be drawn again.
        int[] deal = [AceOfClubs, CardCodes.Joker, 10, 20, 30];
        var jokerOnly = 0b00010;

        Assert.Equal(1.0 * Combinations.Choose(51, 3) / Combinations.Choose(52, 4), JokerAndAce.Value.Expected(deal, jokerOnly), 12);
    }

    [Fact]
    public void BestHoldIsTheHighestOfTheThirtyTwoInDisplayedPositions()
    {
        int[] deal = [30, AceOfClubs, 20, CardCodes.Joker, 10];

        var best = JokerAndAce.Value.Best(deal);

        Assert.Equal([2, 4], best.HeldPositions());
        Assert.Equal(1.0, best.Expected, 12);
        for (var mask = 0; mask < 32; mask++)
        {
            Assert.True(JokerAndAce.Value.Expected(deal, mask) <= best.Expected);
        }
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 1, 2, 3, 4, 4 })]
    [InlineData(new[] { 1, 2, 3, 4, 53 })]
    public void BestRefusesWhatIsNotADeal(int[] deal) =>
        Assert.Throws<ArgumentException>(() => JokerAndAce.Value.Best(deal));
}
