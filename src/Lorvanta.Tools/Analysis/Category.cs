using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>A paying category as the analysis commands report it: its statistics key, the label the table stores, its multiplier.</summary>
internal sealed record Category(string Key, string Label, int Multiplier)
{
    public const string NoneKey = "none";

    public static readonly Category HighPair = new("Par", "HIGH PAIR", 1);
    public static readonly Category TwoPairs = new("DvaPara", "TWO PAIRS", 2);
    public static readonly Category ThreeOfAKind = new("Triling", "THREE OF A KIND", 3);
    public static readonly Category Straight = new("Street", "STREET", 5);
    public static readonly Category Flush = new("Flush", "FLUSH", 7);
    public static readonly Category FullHouse = new("FullHouse", "FULL HOUSE", 10);
    public static readonly Category FourOfAKind = new("Poker", "POKER", 40);
    public static readonly Category StraightFlush = new("StreetFlush", "STREET FLUSH", 100);
    public static readonly Category RoyalFlush = new("FlushRoyal", "FLUSH ROYAL", 500);
    public static readonly Category FiveOfAKind = new("Five", "FIVE OF KIND", 1100);

    public static IReadOnlyList<Category> All { get; } =
        [HighPair, TwoPairs, ThreeOfAKind, Straight, Flush, FullHouse, FourOfAKind, StraightFlush, RoyalFlush, FiveOfAKind];

    /// <summary>The category of a paying hand, or null for no win; both lists run in the paytable's order.</summary>
    public static Category? Of(PayingHand? hand) => hand is { } paying ? All[(int)paying] : null;

    private static readonly Dictionary<string, string> KeyByLabel = All.ToDictionary(category => category.Label, category => category.Key, StringComparer.Ordinal);

    /// <summary>The statistics key of a stored win label, or <see cref="NoneKey"/> for no win.</summary>
    public static string KeyOf(string? label) =>
        label is null ? NoneKey : KeyByLabel.TryGetValue(label, out var key) ? key : throw new InvalidOperationException($"unknown win label '{label}'");

    /// <summary>A count of zero for every key, in the paytable's order, then none.</summary>
    public static Dictionary<string, long> EmptyCounts()
    {
        var counts = All.ToDictionary(category => category.Key, _ => 0L);
        counts[NoneKey] = 0;
        return counts;
    }
}
