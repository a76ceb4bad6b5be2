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
/// statistics counter, the space the two pair rows' numbers start with, and the name the player reads on
/// every screen (the paytable, the banner, the double-up's title and the statistics say the same).
/// </summary>
public sealed record PayingHandRule(PayingHand Hand, string Label, int Multiplier, string StatisticKey, string NumberPrefix, string Name);

/// <summary>The one table of the paying hands, read by the table's win rows, the gamble's stake check and the statistics.</summary>
public static class PayingHands
{
    /// <summary>The rules in the order of <see cref="PayingHand"/>.</summary>
    public static IReadOnlyList<PayingHandRule> All { get; } =
    [
        new(PayingHand.HighPair, "HIGH PAIR", 1, PrefKeys.Par, " ", "JACKS OR BETTER"),
        new(PayingHand.TwoPairs, "TWO PAIRS", 2, PrefKeys.DvaPara, " ", "TWO PAIRS"),
        new(PayingHand.ThreeOfAKind, "THREE OF A KIND", 3, PrefKeys.Triling, "", "THREE OF A KIND"),
        new(PayingHand.Straight, "STREET", 5, PrefKeys.Street, "", "STRAIGHT"),
        new(PayingHand.Flush, "FLUSH", 7, PrefKeys.Flush, "", "FLUSH"),
        new(PayingHand.FullHouse, "FULL HOUSE", 10, PrefKeys.FullHouse, "", "FULL HOUSE"),
        new(PayingHand.FourOfAKind, "POKER", 40, PrefKeys.Poker, "", "FOUR OF A KIND"),
        new(PayingHand.StraightFlush, "STREET FLUSH", 100, PrefKeys.StreetFlush, "", "STRAIGHT FLUSH"),
        new(PayingHand.RoyalFlush, "FLUSH ROYAL", 500, PrefKeys.FlushRoyal, "", "ROYAL FLUSH"),
        new(PayingHand.FiveOfAKind, "FIVE OF KIND", 1100, PrefKeys.Five, "", "FIVE OF A KIND"),
    ];

    public static PayingHandRule Of(PayingHand hand) => All[(int)hand];

    /// <summary>The name the player reads for a stored label; a label of no paying hand is shown as stored.</summary>
    public static string NameOf(string label) => All.FirstOrDefault(rule => string.Equals(rule.Label, label, StringComparison.Ordinal))?.Name ?? label;

    /// <summary>True when a stored label names a paying hand, spelled exactly as the table stores it.</summary>
    public static bool IsPayingLabel(string? label) => All.Any(rule => string.Equals(rule.Label, label, StringComparison.Ordinal));
}
