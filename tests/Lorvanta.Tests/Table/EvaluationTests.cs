/*
 * Deals fixed hands and compares the stored label and amount, the held positions, the lit paytable
 * rows and the win counters. The shared Hands table feeds three theories: the first deal with
 * auto-hold, the first deal without it, and the same five cards kept through the draw as the final
 * hand. The remaining tests look at single wins, at joker hands that light more than one thing,
 * and at the limits of a straight. Name arrays at the end list the nodes in paytable order, and
 * the helpers filter them by what the table shows, so results come back in that order.
 */
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>Every category and auto-hold decision, dealt at chosen displayed positions, with and without auto-hold.</summary>
public sealed class EvaluationTests
{
    /// <summary>
    /// Several rows pin a choice between candidates. With K, A and J beside the joker, the jack is
    /// kept (positions 3 and 5), and with Q and K the queen is. A pair of twos is kept over a lone
    /// king, though it pays nothing. 9 T J Q keeps all four cards, while T J Q K keeps only J Q K.
    /// The row column must name its markers in WinMarkers order, as the joker flush with a king
    /// does, because it is compared as one string.
    /// </summary>
    public static TheoryData<string, string, int, int[], string> Hands => new()
    {
        // hand shown left to right, label stored after the first deal at bet 10, amount, positions auto-hold keeps, paytable rows lit
        { "Tc Td 3h 7s Kc", "POCETNI", 10, [1, 2], "" },
        { "9c Ad 3h Ah 7s", "HIGH PAIR", 10, [2, 4], "pardobitninovcic" },
        { "9c 2d Kh 2s 5c", "POCETNI", 10, [2, 4], "" },
        { "5c 9d 5h Ks 9s", "TWO PAIRS", 20, [1, 2, 3, 5], "dvaparadobitninov" },
        { "7c Kd 7h 7s 2c", "THREE OF A KIND", 30, [1, 3, 4], "trilingdobitninov" },
        { "X Jc Qd Kh Ks", "THREE OF A KIND", 30, [1, 4, 5], "trilingdobitninov" },
        { "4d X Qd 4h 8s", "THREE OF A KIND", 30, [1, 2, 4], "trilingdobitninov" },
        { "Tc Jd Th Js Jc", "FULL HOUSE", 100, [1, 2, 3, 4, 5], "fulldobitninov" },
        { "Ac X 5d Ah 5s", "FULL HOUSE", 100, [1, 2, 3, 4, 5], "fulldobitninov" },
        { "6c 9d X 6h 9s", "FULL HOUSE", 100, [1, 2, 3, 4, 5], "fulldobitninov" },
        { "Kc Jc Jd Jh Js", "POKER", 400, [2, 3, 4, 5], "pokerdobitninov" },
        { "Ac 3c 3d 3h 3s", "POKER", 400, [2, 3, 4, 5], "pokerdobitninov" },
        { "3c 3d 2h 3h 3s", "POKER", 400, [1, 2, 4, 5], "pokerdobitninov" },
        { "Kc X Kd Jh Ks", "POKER", 400, [1, 2, 3, 5], "pokerdobitninov" },
        { "9c 9d X 9h 9s", "FIVE OF KIND", 11000, [1, 2, 3, 4, 5], "fivedobitninov" },
        { "3c Ad 5h 2s 4c", "STREET", 50, [1, 2, 3, 4, 5], "streetdobitninov" },
        { "Tc Jd Qh Ks Ac", "STREET", 50, [1, 2, 3, 4, 5], "streetdobitninov" },
        { "X 2c 3d 4h 5s", "STREET", 50, [1, 2, 3, 4, 5], "streetdobitninov" },
        { "9c X Td Jh Ks", "STREET", 50, [1, 2, 3, 4, 5], "streetdobitninov" },
        { "X 2c 3d 4h Ac", "STREET", 50, [1, 2, 3, 4, 5], "streetdobitninov" },
        { "2d 7d 9d Jd Kd", "FLUSH", 70, [1, 2, 3, 4, 5], "flushdobitninov" },
        { "X 2d 4d 7d 9d", "FLUSH", 70, [1, 2, 3, 4, 5], "flushdobitninov" },
        { "X 2d 7d 9d Kd", "FLUSH", 70, [1, 2, 3, 4, 5], "pardobitninovcic flushdobitninov" },
        { "5c 6c 7c 8c 9c", "STREET FLUSH", 1000, [1, 2, 3, 4, 5], "streetflushdobitninov" },
        { "Ah 2h 3h 4h 5h", "STREET FLUSH", 1000, [1, 2, 3, 4, 5], "streetflushdobitninov" },
        { "9h X Th Jh Kh", "STREET FLUSH", 1000, [1, 2, 3, 4, 5], "streetflushdobitninov" },
        { "Ah Kh Qh Jh Th", "FLUSH ROYAL", 5000, [1, 2, 3, 4, 5], "flushroyaldobitninov" },
        { "X Ts Js Qs Ks", "FLUSH ROYAL", 5000, [1, 2, 3, 4, 5], "flushroyaldobitninov" },
        { "Kc 3d X Ah Jc", "HIGH PAIR", 10, [3, 5], "pardobitninovcic" },
        { "2c X 3d Qh Ks", "HIGH PAIR", 10, [2, 4], "pardobitninovcic" },
        { "X Ac 4d 7h 9s", "HIGH PAIR", 10, [1, 2], "pardobitninovcic" },
        { "2c 5d 7h Ks X", "HIGH PAIR", 10, [4, 5], "pardobitninovcic" },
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
    public void FirstDealClassifiesShowsAndHolds(string hand, string label, int amount, int[] held, string rows)
    {
        using var table = TableDriver.Open();

        table.DealFirst(hand);

        Assert.Equal(label, table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        // Ulog holds the bet of 10 while nothing is won and the win amount otherwise, so a high
        // pair, which pays 10, can only be told from no win by its label.
        Assert.Equal(label == "POCETNI" ? 10 : amount, table.Game.Prefs.GetInt(PrefKeys.Ulog));
        Assert.Equal(held, table.Held);
        Assert.Equal(rows, LitRows(table));
        Assert.True(table.Shown("draw"));
        Assert.False(table.Shown("gamble"));
        // The first deal already stores a label and an amount, but a category is counted only once
        // the hand is final; a counter raised here would count the hand twice.
        Assert.Equal(0, StatisticsTotal(table));
    }

    [Theory]
    [MemberData(nameof(Hands))]
    public void AutoHoldOffHoldsNothingButFiveOfAKind(string hand, string label, int amount, int[] held, string rows)
    {
        // The shared data passes five columns, so the parameter has to exist; the positions in it
        // are those for auto-hold switched on and do not apply here.
        _ = held;
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));

        table.DealFirst(hand);

        Assert.Equal(label, table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        Assert.Equal(label == "POCETNI" ? 10 : amount, table.Game.Prefs.GetInt(PrefKeys.Ulog));
        // The settlement holds five of a kind whatever the switch says.
        Assert.Equal(label == "FIVE OF KIND" ? [1, 2, 3, 4, 5] : [], table.Held);
        Assert.Equal(rows, LitRows(table));
    }

    [Theory]
    [MemberData(nameof(Hands))]
    public void FinalHandIsPaidAndCountedOnceInTheCategoryItIsPaidAs(string hand, string label, int amount, int[] held, string rows)
    {
        _ = (held, rows);
        using var table = TableDriver.Open();
        table.DealFirst(hand);
        // Holding all five makes the draw replace nothing, so the dealt hand itself becomes the
        // final one and the label and amount from Hands still apply.
        table.HoldOnly(1, 2, 3, 4, 5);

        table.Draw();

        var won = label != "POCETNI";
        Assert.Equal(label, table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        Assert.Equal(won ? amount : 10, table.Game.Prefs.GetInt(PrefKeys.Ulog));
        // Together with the check on the category's own counter below, a total of 1 rules out a
        // second category being raised, for example a flush beside a straight flush.
        Assert.Equal(won ? 1 : 0, StatisticsTotal(table));
        // A losing label has no entry in Counters, so CounterOf would throw for it.
        if (won)
        {
            Assert.Equal(1, table.Game.Prefs.GetInt(CounterOf(label)));
        }

        Assert.Equal(won, table.Shown("gamble"));
        // DEAL is absent after either outcome: a win offers the gamble instead, and a lost hand
        // brings DEAL back only after a delay.
        Assert.False(table.Shown("deal"));
        Assert.False(table.Shown("draw"));
        Assert.Empty(table.Held);
    }

    /// <summary>
    /// Columns after the hand: the banner, the marker of the winning row, the marker that row shows
    /// when it has not won, the node with the amount, and its text. The names do not follow one
    /// pattern, so they are spelled out instead of being built from the category.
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
        // The text is compared exactly, including the leading space that " 10" and " 20" have and
        // "30" does not.
        Assert.Equal(amount, table.Game.Node(amountText).Text);
        // A straight flush lights two banners; the second is filtered out here so that one
        // expected name fits each row of data, and it is checked in a test of its own.
        Assert.Equal([banner], ShownOf(table, Banners).Where(name => name != "streetflushdobitni"));
        Assert.Equal([winMarker], ShownOf(table, WinMarkers));
        // The winning row swaps its pay marker for its win marker while the other nine keep
        // theirs. Both sides keep the order of PayMarkers, so the sequences can be compared
        // directly.
        Assert.Equal(PayMarkers.Where(name => name != payMarker), ShownOf(table, PayMarkers));
    }

    /// <summary>
    /// The joker completes the diamonds and also pairs the king. Only the flush gets a banner, yet
    /// both rows are lit. The names are sorted before comparing, which puts the flush first.
    /// </summary>
    [Fact]
    public void AJokerFlushWithAKingKeepsTheHighPairRowLitBesideTheFlush()
    {
        using var table = TableDriver.Open();

        table.DealFirst("X 2d 7d 9d Kd");

        Assert.True(table.Shown("flushdobitini"));
        Assert.False(table.Shown("pardobitni"));
        Assert.Equal(["flushdobitninov", "pardobitninovcic"], ShownOf(table, WinMarkers).Order());
    }

    /// <summary>
    /// The joker stands for the queen of hearts, giving 9 to K in one suit. The cards also form a
    /// straight and a flush, so the single lit row shows that the lesser categories are left out.
    /// </summary>
    [Fact]
    public void AStraightFlushShowsBothOfItsBannersAndNeverPaysAsAStraightOrFlush()
    {
        using var table = TableDriver.Open();

        table.DealFirst("9h X Th Jh Kh");

        Assert.True(table.Shown("streetflushdobitni"));
        Assert.True(table.Shown("flushstreetdobitni"));
        Assert.Equal(["streetflushdobitninov"], ShownOf(table, WinMarkers));
    }

    /// <summary>
    /// The first two hands would be straights only if the ace could join K to 2, and the third
    /// lacks a ten between 9 and J. None has a pair or a flush, so no row may light.
    /// </summary>
    [Theory]
    [InlineData("Qc Kd Ah 2s 3c")]
    [InlineData("Jc Qd Kh Ac 2s")]
    [InlineData("9c Jd Qh Kc Ad")]
    public void RunsDoNotWrapFromKingToTwoOrSkipARank(string hand)
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));

        table.DealFirst(hand);

        Assert.Equal("POCETNI", table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        Assert.Empty(ShownOf(table, WinMarkers));
    }

    [Fact]
    public void EveryOneOfTheTenRunsIsAStraight()
    {
        // The ace stands at both ends of the rank string: start 0 gives A 2 3 4 5 and start 9
        // gives T J Q K A. A start of 10 would run past the end of the string.
        for (var lowest = 0; lowest <= 9; lowest++)
        {
            using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
            var ranks = Enumerable.Range(lowest, 5).Select(rank => "A23456789TJQKA"[rank]).ToArray();
            // Four different suits keep the run from also being a flush, which would make it a
            // straight flush.
            string[] suits = ["c", "d", "h", "s", "c"];

            table.DealFirst(string.Join(' ', ranks.Select((rank, index) => $"{rank}{suits[index]}")));

            Assert.True(table.Game.Prefs.GetString(PrefKeys.Dobitnistring) == "STREET", $"run from rank {lowest}");
            Assert.Equal(["streetdobitninov"], ShownOf(table, WinMarkers));
        }
    }

    /// <summary>
    /// Eleven banners cover ten categories, because the straight flush has two.
    /// </summary>
    private static readonly string[] Banners =
        ["pardobitni", "dvaparadobitni", "trilingdobitni", "streetdobitni", "flushdobitini", "fulldobitni", "pokerdobitni", "streetflushdobitni", "flushstreetdobitni", "flushroyaldobitni", "petjednakih"];

    /// <summary>
    /// LitRows joins names in this order, so moving an entry can break the two-row hand in Hands.
    /// </summary>
    private static readonly string[] WinMarkers =
        ["pardobitninovcic", "dvaparadobitninov", "trilingdobitninov", "streetdobitninov", "flushdobitninov", "fulldobitninov", "pokerdobitninov", "streetflushdobitninov", "flushroyaldobitninov", "fivedobitninov"];

    private static readonly string[] PayMarkers =
        ["parnovcicpocetni", "dvaparanovcicpocetni", "trilingnovcicpocetni", "streetnovcicpocetni", "flushnovcicpocetni", "fullnovcicpocetni", "pokernovcicpocetni", "streetflushnovcicpocetni", "flushroyalnovcicpocetni", "fivenovcicpocetni"];

    /// <summary>
    /// Links the label stored in Dobitnistring to the preference that counts that category. A
    /// category missing here would escape StatisticsTotal and make CounterOf throw.
    /// </summary>
    private static readonly (string Label, string Key)[] Counters =
    [
        ("HIGH PAIR", PrefKeys.Par), ("TWO PAIRS", PrefKeys.DvaPara), ("THREE OF A KIND", PrefKeys.Triling), ("STREET", PrefKeys.Street),
        ("FLUSH", PrefKeys.Flush), ("FULL HOUSE", PrefKeys.FullHouse), ("POKER", PrefKeys.Poker), ("STREET FLUSH", PrefKeys.StreetFlush),
        ("FLUSH ROYAL", PrefKeys.FlushRoyal), ("FIVE OF KIND", PrefKeys.Five),
    ];

    private static string CounterOf(string label) => Counters.Single(counter => counter.Label == label).Key;

    private static int StatisticsTotal(TableDriver table) => Counters.Sum(counter => table.Game.Prefs.GetInt(counter.Key));

    /// <summary>
    /// ToArray reads the table at once; a lazy query would show the state at the time it was
    /// walked, not at the call.
    /// </summary>
    private static IEnumerable<string> ShownOf(TableDriver table, string[] names) => names.Where(table.Shown).ToArray();

    private static string LitRows(TableDriver table) => string.Join(' ', ShownOf(table, WinMarkers));
}
