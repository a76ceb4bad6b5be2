/*
 * Deals fixed hands and checks how the table classifies, pays, holds and counts them. The rows of
 * Hands feed three theories: the first deal with auto-hold, the first deal without it, and the
 * same cards kept through the draw as the final hand. The other tests look at the banners and
 * paytable markers, and at which runs count as a straight. Results are read from the stored
 * preferences, from the flag fields of the table script through SetFlags, and from the visible
 * nodes through ShownOf.
 */
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>Every category and auto-hold decision, dealt at chosen displayed positions, with and without auto-hold.</summary>
public sealed class EvaluationTests
{
    /// <summary>
    /// A low pair such as Tc Td is held and sets holdpar=1 but pays nothing, so its label stays
    /// POCETNI; jacks or better set holdpar=2. A joker beside a high card sets holdpar=2 as well,
    /// and that flag stays set when the hand turns out to be a straight or a flush. With several
    /// high cards the joker is kept with the lowest: in Kc 3d X Ah Jc the jack is held, not the
    /// king or ace. Tc Jd Qh Ks 3c keeps only J, Q and K, although 9d Th Js Qc is held as a run of
    /// four.
    /// </summary>
    public static TheoryData<string, string, int, int[], string> Hands => new()
    {
        // hand shown left to right, label stored after the first deal at bet 10, amount, positions auto-hold keeps, flags left set
        { "Tc Td 3h 7s Kc", "POCETNI", 10, [1, 2], "holdpar=1" },
        { "9c Ad 3h Ah 7s", "HIGH PAIR", 10, [2, 4], "holdpar=2" },
        { "9c 2d Kh 2s 5c", "POCETNI", 10, [2, 4], "holdpar=1" },
        { "5c 9d 5h Ks 9s", "TWO PAIRS", 20, [1, 2, 3, 5], "holddvapara=1" },
        { "7c Kd 7h 7s 2c", "THREE OF A KIND", 30, [1, 3, 4], "trilingN=1" },
        { "X Jc Qd Kh Ks", "THREE OF A KIND", 30, [1, 4, 5], "trilingN=1" },
        { "4d X Qd 4h 8s", "THREE OF A KIND", 30, [1, 2, 4], "trilingN=1" },
        { "Tc Jd Th Js Jc", "FULL HOUSE", 100, [1, 2, 3, 4, 5], "holdfull=1" },
        { "Ac X 5d Ah 5s", "FULL HOUSE", 100, [1, 2, 3, 4, 5], "holdfull=1" },
        { "6c 9d X 6h 9s", "FULL HOUSE", 100, [1, 2, 3, 4, 5], "holdfull=1" },
        { "Kc Jc Jd Jh Js", "POKER", 400, [2, 3, 4, 5], "pokerN=1" },
        { "Ac 3c 3d 3h 3s", "POKER", 400, [2, 3, 4, 5], "pokerN=1" },
        { "3c 3d 2h 3h 3s", "POKER", 400, [1, 2, 4, 5], "pokerN=1" },
        { "Kc X Kd Jh Ks", "POKER", 400, [1, 2, 3, 5], "pokerN=1" },
        { "9c 9d X 9h 9s", "FIVE OF KIND", 11000, [1, 2, 3, 4, 5], "pet=1" },
        { "3c Ad 5h 2s 4c", "STREET", 50, [1, 2, 3, 4, 5], "street=1" },
        { "Tc Jd Qh Ks Ac", "STREET", 50, [1, 2, 3, 4, 5], "street=1" },
        { "X 2c 3d 4h 5s", "STREET", 50, [1, 2, 3, 4, 5], "street=1" },
        { "9c X Td Jh Ks", "STREET", 50, [1, 2, 3, 4, 5], "holdpar=2 street=1" },
        { "X 2c 3d 4h Ac", "STREET", 50, [1, 2, 3, 4, 5], "holdpar=2 street=1" },
        { "2d 7d 9d Jd Kd", "FLUSH", 70, [1, 2, 3, 4, 5], "flush=1" },
        { "X 2d 4d 7d 9d", "FLUSH", 70, [1, 2, 3, 4, 5], "flush=1" },
        { "X 2d 7d 9d Kd", "FLUSH", 70, [1, 2, 3, 4, 5], "holdpar=2 flush=1" },
        { "5c 6c 7c 8c 9c", "STREET FLUSH", 1000, [1, 2, 3, 4, 5], "streetflush=1" },
        { "Ah 2h 3h 4h 5h", "STREET FLUSH", 1000, [1, 2, 3, 4, 5], "streetflush=1" },
        { "9h X Th Jh Kh", "STREET FLUSH", 1000, [1, 2, 3, 4, 5], "holdpar=2 streetflush=1" },
        { "Ah Kh Qh Jh Th", "FLUSH ROYAL", 5000, [1, 2, 3, 4, 5], "flushroyal=1" },
        { "X Ts Js Qs Ks", "FLUSH ROYAL", 5000, [1, 2, 3, 4, 5], "holdpar=2 flushroyal=1" },
        { "Kc 3d X Ah Jc", "HIGH PAIR", 10, [3, 5], "holdpar=2" },
        { "2c X 3d Qh Ks", "HIGH PAIR", 10, [2, 4], "holdpar=2" },
        { "X Ac 4d 7h 9s", "HIGH PAIR", 10, [1, 2], "holdpar=2" },
        { "2c 5d 7h Ks X", "HIGH PAIR", 10, [4, 5], "holdpar=2" },
        { "X 2c 5d 7h 9s", "POCETNI", 10, [1], "" },
        { "Qc Kd Ah 2s 3c", "POCETNI", 10, [1, 2, 3], "" },
        { "2c 5c 9c Jc 3d", "POCETNI", 10, [1, 2, 3, 4], "" },
        { "X 2h 6h 9h 4c", "POCETNI", 10, [1, 2, 3, 4], "" },
        { "9c 2d 3h 4s 5c", "POCETNI", 10, [2, 3, 4, 5], "" },
        { "8s X 2c 3d 4h", "POCETNI", 10, [2, 3, 4, 5], "" },
        { "3c 9d Th Js Qc", "POCETNI", 10, [2, 3, 4, 5], "" },
        { "Tc Jd Qh Ks 3c", "POCETNI", 10, [2, 3, 4], "" },
        { "Ac 5d 8h Js Kc", "POCETNI", 10, [1, 4, 5], "" },
        { "2c 5d 7h 9s Tc", "POCETNI", 10, [], "" },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void FirstDealClassifiesShowsAndHolds(string hand, string label, int amount, int[] held, string flags)
    {
        using var table = TableDriver.Open();

        table.DealFirst(hand);

        Assert.Equal(label, table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        // Ulog holds the win amount after a paying hand and the plain bet of 10 otherwise. Two
        // pairs, for instance, leave 20 here.
        Assert.Equal(label == "POCETNI" ? 10 : amount, table.Game.Prefs.GetInt(PrefKeys.Ulog));
        Assert.Equal(held, table.Held);
        // Compares the complete set of flags, so a flag set by mistake fails the row just as a
        // missing one does.
        Assert.Equal(flags, SetFlags(table.Table));
        Assert.True(table.Shown("draw"));
        Assert.False(table.Shown("gamble"));
        // The first deal is not yet the final hand, so even a paying one must leave the category
        // counters at zero.
        Assert.Equal(0, StatisticsTotal(table));
    }

    [Theory]
    [MemberData(nameof(Hands))]
    public void AutoHoldOffHoldsNothingButFiveOfAKind(string hand, string label, int amount, int[] held, string flags)
    {
        // xUnit passes the whole row to each theory. The held positions describe auto-hold, which
        // is off here, so they are discarded.
        _ = held;
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));

        table.DealFirst(hand);

        Assert.Equal(label, table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        Assert.Equal(label == "POCETNI" ? 10 : amount, table.Game.Prefs.GetInt(PrefKeys.Ulog));
        // The settlement holds five of a kind whatever the switch says.
        Assert.Equal(label == "FIVE OF KIND" ? [1, 2, 3, 4, 5] : [], table.Held);
        Assert.Equal(flags, SetFlags(table.Table));
    }

    [Theory]
    [MemberData(nameof(Hands))]
    public void FinalHandIsPaidAndCountedOnceInTheCategoryItIsPaidAs(string hand, string label, int amount, int[] held, string flags)
    {
        _ = (held, flags);
        using var table = TableDriver.Open();
        table.DealFirst(hand);
        // Holding all five makes the draw settle the very cards that were dealt, so each row's
        // label and amount also apply to the final hand.
        table.HoldOnly(1, 2, 3, 4, 5);

        table.Draw();

        var won = label != "POCETNI";
        Assert.Equal(label, table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        Assert.Equal(won ? amount : 10, table.Game.Prefs.GetInt(PrefKeys.Ulog));
        // The sum over the counters catches a hand counted twice or in a second category, and the
        // check of the single counter below then shows that the one count went to the right place.
        Assert.Equal(won ? 1 : 0, StatisticsTotal(table));
        // CounterOf has no entry for POCETNI and would throw, so it is asked only after a win.
        if (won)
        {
            Assert.Equal(1, table.Game.Prefs.GetInt(CounterOf(label)));
        }

        Assert.Equal(won, table.Shown("gamble"));
        // Both outcomes hide the deal button at this moment: a win has to go through the gamble
        // first, and a loss brings the button back only after a delay.
        Assert.False(table.Shown("deal"));
        Assert.False(table.Shown("draw"));
        Assert.Empty(table.Held);
    }

    /// <summary>
    /// Each row names the banner, the marker lit on a win, the marker it replaces, the node with
    /// the amount, and the text expected there. The leading space in " 10" and " 20" belongs to the
    /// node names, not to the amounts.
    /// </summary>
    [Theory]
    [InlineData("9c Ad 3h Ah 7s", "pardobitni", "pardobitninovcic", "parnovcicpocetni", "parnovcic", " 10")]
    [InlineData("5c 9d 5h Ks 9s", "dvaparadobitni", "dvaparadobitninov", "dvaparanovcicpocetni", "dvaparanovcic", " 20")]
    [InlineData("7c Kd 7h 7s 2c", "trilingdobitni", "trilingdobitninov", "trilingnovcicpocetni", "trilingnovcic", "30")]
    [InlineData("3c Ad 5h 2s 4c", "streetdobitni", "streetdobitninov", "streetnovcicpocetni", "streetnovcic", "50")]
    [InlineData("2d 7d 9d Jd Kd", "flushdobitini", "flushdobitninov", "flushnovcicpocetni", "flushnovcic", "70")]
    [InlineData("Tc Jd Th Js Jc", "fulldobitni", "fulldobitninov", "fullnovcicpocetni", "fullnovcic", "100")]
    [InlineData("Kc Jc Jd Jh Js", "pokerdobitni", "pokerdobitninov", "pokernovcicpocetni", "pokernovcic", "400")]
    [InlineData("5c 6c 7c 8c 9c", "flushstreetdobitni", "streetflushdobitninov", "streetflushnovcicpocetni", "streetflushnovcic", "1000")]
    [InlineData("Ah Kh Qh Jh Th", "flushroyaldobitni", "flushroyaldobitninov", "flushroyalnovcicpocetni", "flushroyalnonvic", "5000")]
    [InlineData("9c 9d X 9h 9s", "petjednakih", "fivedobitninov", "fivenovcicpocetni", "fivenovcic", "11000")]
    public void AWinLightsItsBannerAndRowOnly(string hand, string banner, string winMarker, string payMarker, string amountText, string amount)
    {
        using var table = TableDriver.Open();

        table.DealFirst(hand);

        Assert.True(table.Shown(banner));
        Assert.True(table.Shown(winMarker));
        Assert.False(table.Shown(payMarker));
        Assert.Equal(amount, table.Game.Node(amountText).Text);
        // A straight flush lights two banners. The row names flushstreetdobitni, so the other one
        // is filtered out here and checked in a test of its own.
        Assert.Equal([banner], ShownOf(table, Banners).Where(name => name != "streetflushdobitni"));
        Assert.Equal([winMarker], ShownOf(table, WinMarkers));
        // The comparison depends on order. Both sides filter the same array, so they list the
        // remaining markers alike.
        Assert.Equal(PayMarkers.Where(name => name != payMarker), ShownOf(table, PayMarkers));
    }

    [Fact]
    public void AJokerFlushWithAKingKeepsTheHighPairRowLitBesideTheFlush()
    {
        using var table = TableDriver.Open();

        table.DealFirst("X 2d 7d 9d Kd");

        Assert.True(table.Shown("flushdobitini"));
        Assert.False(table.Shown("pardobitni"));
        // The king and the joker form a high pair, and its row stays lit although only the flush
        // has a banner. Sorting makes the comparison independent of the order in WinMarkers.
        Assert.Equal(["flushdobitninov", "pardobitninovcic"], ShownOf(table, WinMarkers).Order());
    }

    [Fact]
    public void AStraightFlushShowsBothOfItsBannersAndNeverPaysAsAStraightOrFlush()
    {
        using var table = TableDriver.Open();

        table.DealFirst("9h X Th Jh Kh");

        Assert.True(table.Shown("streetflushdobitni"));
        Assert.True(table.Shown("flushstreetdobitni"));
        // One lit marker is the whole proof: had the hand also been taken as a straight or a
        // flush, streetdobitninov or flushdobitninov would appear in the list.
        Assert.Equal(["streetflushdobitninov"], ShownOf(table, WinMarkers));
    }

    /// <summary>
    /// The first two hands would be runs only if a 2 could follow the ace above a king. The third
    /// has 9, J, Q, K and A, with the ten missing.
    /// </summary>
    [Theory]
    [InlineData("Qc Kd Ah 2s 3c")]
    [InlineData("Jc Qd Kh Ac 2s")]
    [InlineData("9c Jd Qh Kc Ad")]
    public void RunsDoNotWrapFromKingToTwoOrSkipARank(string hand)
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));

        table.DealFirst(hand);

        Assert.Equal(0, table.Table.street);
        Assert.Equal(0, table.Table.streetflush);
    }

    [Fact]
    public void EveryOneOfTheTenRunsIsAStraight()
    {
        // The start index runs from 0, which gives A 2 3 4 5, to 9, which gives T J Q K A. Each
        // run gets a fresh table, disposed before the next one opens.
        for (var lowest = 0; lowest <= 9; lowest++)
        {
            using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
            // The ace stands at both ends of the string, at index 0 and 13, so it can open the
            // lowest run and close the highest.
            var ranks = Enumerable.Range(lowest, 5).Select(rank => "A23456789TJQKA"[rank]).ToArray();
            // Four suits are mixed so that no run becomes a straight flush, which would leave
            // street at 0.
            string[] suits = ["c", "d", "h", "s", "c"];

            table.DealFirst(string.Join(' ', ranks.Select((rank, index) => $"{rank}{suits[index]}")));

            // The message names the failing run, which a plain assertion inside a loop would not
            // tell.
            Assert.True(table.Table.street == 1, $"run from rank {lowest}");
            Assert.Equal("STREET", table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        }
    }

    /// <summary>
    /// Eleven names for ten categories, because the straight flush has two banners. The marker
    /// arrays below have one name per category.
    /// </summary>
    private static readonly string[] Banners =
        ["pardobitni", "dvaparadobitni", "trilingdobitni", "streetdobitni", "flushdobitini", "fulldobitni", "pokerdobitni", "streetflushdobitni", "flushstreetdobitni", "flushroyaldobitni", "petjednakih"];

    private static readonly string[] WinMarkers =
        ["pardobitninovcic", "dvaparadobitninov", "trilingdobitninov", "streetdobitninov", "flushdobitninov", "fulldobitninov", "pokerdobitninov", "streetflushdobitninov", "flushroyaldobitninov", "fivedobitninov"];

    private static readonly string[] PayMarkers =
        ["parnovcicpocetni", "dvaparanovcicpocetni", "trilingnovcicpocetni", "streetnovcicpocetni", "flushnovcicpocetni", "fullnovcicpocetni", "pokernovcicpocetni", "streetflushnovcicpocetni", "flushroyalnovcicpocetni", "fivenovcicpocetni"];

    /// <summary>
    /// Pairs the label stored for a winning hand with the preference key that counts it. A new
    /// paying category needs an entry here, or StatisticsTotal would overlook its count.
    /// </summary>
    private static readonly (string Label, string Key)[] Counters =
    [
        ("HIGH PAIR", PrefKeys.Par), ("TWO PAIRS", PrefKeys.DvaPara), ("THREE OF A KIND", PrefKeys.Triling), ("STREET", PrefKeys.Street),
        ("FLUSH", PrefKeys.Flush), ("FULL HOUSE", PrefKeys.FullHouse), ("POKER", PrefKeys.Poker), ("STREET FLUSH", PrefKeys.StreetFlush),
        ("FLUSH ROYAL", PrefKeys.FlushRoyal), ("FIVE OF KIND", PrefKeys.Five),
    ];

    /// <summary>
    /// Single throws when a label has no entry or more than one, so a mistyped label fails the test
    /// instead of reading some other counter.
    /// </summary>
    private static string CounterOf(string label) => Counters.Single(counter => counter.Label == label).Key;

    private static int StatisticsTotal(TableDriver table) => Counters.Sum(counter => table.Game.Prefs.GetInt(counter.Key));

    /// <summary>
    /// Keeps the order of the given names, which the callers' sequence comparisons rely on. ToArray
    /// reads the visibility at once, so the result does not change if the table moves on.
    /// </summary>
    private static IEnumerable<string> ShownOf(TableDriver table, string[] names) => names.Where(table.Shown).ToArray();

    /// <summary>
    /// Writes the non-zero flags as name=value, joined by spaces in the fixed order below. That is
    /// why the rows of Hands put holdpar before street: 9c X Td Jh Ks gives "holdpar=2 street=1".
    /// With no flag set the result is empty.
    /// </summary>
    private static string SetFlags(CardScript table)
    {
        var flags = new (string Name, int Value)[]
        {
            ("holdpar", table.holdpar), ("holddvapara", table.holddvapara), ("trilingN", table.trilingN), ("holdfull", table.holdfull),
            ("pokerN", table.pokerN), ("pet", table.pet), ("street", table.street), ("flush", table.flush),
            ("streetflush", table.streetflush), ("flushroyal", table.flushroyal),
        };
        return string.Join(' ', flags.Where(flag => flag.Value != 0).Select(flag => $"{flag.Name}={flag.Value}"));
    }
}
