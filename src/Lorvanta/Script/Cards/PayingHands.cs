namespace Lorvanta.Script;

/// <summary>The ten paying hands, lowest first.</summary>
public enum PayingHand
{
    HighPair,
    TwoPairs,
    ThreeOfAKind,
    Straight,
    Flush,
    FullHouse,
    FourOfAKind,
    StraightFlush,
    RoyalFlush,
    FiveOfAKind,
}

/// <summary>
/// One paying hand: the label the store keeps for the last win, what it pays per coin bet, the key of its
/// statistics counter, and the space the two pair rows' numbers start with. The names a player reads are
/// the layouts' own captions.
/// </summary>
public sealed record PayingHandRule(PayingHand Hand, string Label, int Multiplier, string StatisticKey, string NumberPrefix);

/// <summary>The one table of the paying hands, read by the table's win rows, the gamble's stake check and the statistics.</summary>
public static class PayingHands
{
    /// <summary>The rules in the order of <see cref="PayingHand"/>.</summary>
    public static IReadOnlyList<PayingHandRule> All { get; } =
    [
        new(PayingHand.HighPair, "HIGH PAIR", 1, PrefKeys.Par, " "),
        new(PayingHand.TwoPairs, "TWO PAIRS", 2, PrefKeys.DvaPara, " "),
        new(PayingHand.ThreeOfAKind, "THREE OF A KIND", 3, PrefKeys.Triling, ""),
        new(PayingHand.Straight, "STREET", 5, PrefKeys.Street, ""),
        new(PayingHand.Flush, "FLUSH", 7, PrefKeys.Flush, ""),
        new(PayingHand.FullHouse, "FULL HOUSE", 10, PrefKeys.FullHouse, ""),
        new(PayingHand.FourOfAKind, "POKER", 40, PrefKeys.Poker, ""),
        new(PayingHand.StraightFlush, "STREET FLUSH", 100, PrefKeys.StreetFlush, ""),
        new(PayingHand.RoyalFlush, "FLUSH ROYAL", 500, PrefKeys.FlushRoyal, ""),
        new(PayingHand.FiveOfAKind, "FIVE OF KIND", 1100, PrefKeys.Five, ""),
    ];

    public static PayingHandRule Of(PayingHand hand) => All[(int)hand];

    /// <summary>True when a stored label names a paying hand, spelled exactly as the table stores it.</summary>
    public static bool IsPayingLabel(string? label) => All.Any(rule => string.Equals(rule.Label, label, StringComparison.Ordinal));
}
