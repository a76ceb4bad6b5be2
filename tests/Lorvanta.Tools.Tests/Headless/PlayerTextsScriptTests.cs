/*
 * Each test passes script lines to Scripts.DumpsOf and reads the JSON snapshot that each dump line
 * produces. The pref lines come before "press igraj", so the table opens with the credit and bet a
 * case needs, and later presses move it on from there. Assertions compare node texts, active
 * flags, stored preferences and log lines between snapshots or with fixed words. The Text and
 * Active extensions at the end do the node lookups.
 */
namespace Lorvanta.Tools.Tests.Headless;

/// <summary>What the table and the adverts tell the player, through the script runner: out of coins, the next stake, one name per hand, a skipped reward.</summary>
public sealed class PlayerTextsScriptTests
{
    /// <summary>
    /// The advert test looks for this prefix joined to the notice in the log, so it follows the
    /// platform's constant instead of a copy of it.
    /// </summary>
    private const string Notice = Lorvanta.Engine.Headless.HeadlessPlatform.NoticePrefix;

    /// <summary>
    /// The flag says whether the message must be visible. The last case stakes the whole credit of
    /// 10 on a deal: the credit is used up, but a hand is in play, so the message must stay hidden.
    /// </summary>
    public static TheoryData<string[], bool> OutOfCoinsCases => new()
    {
        { ["pref int Kredit 0", "press igraj", "frames 1"], true },
        { ["pref int Kredit 0", "press igraj", "frames 1", "press deli", "frames 1"], true },
        { ["pref int Kredit 0", "press igraj", "ad load", "frames 1", "press deli", "press freecoins", "ad earn", "frames 2"], false },
        { ["pref int Kredit 10", "press igraj", "frames 1"], false },
        { ["pref int Kredit 10", "pref int Ulogpocetni 10", "press igraj", "frames 1", "press deli", "frames 1"], false },
    };

    [Theory]
    [MemberData(nameof(OutOfCoinsCases))]
    public void OutOfCoinsTheTableSaysWhereFreeCoinsAreWhereTheBannerWouldBe(string[] lines, bool outOfCoins)
    {
        // The closing dump is added here, so a case must not contain a dump of its own or Single
        // would throw.
        var dump = Scripts.DumpsOf([.. lines, "dump"]).Single();

        Assert.Equal(outOfCoins, dump.Active("outOfCoins"));
        // The text is checked in hidden cases too, so the node keeps its words and only the active
        // flag tells whether the player sees them.
        Assert.Equal("Out of coins: FREE COINS under COINS", dump.Text("outOfCoins"));
    }

    /// <summary>
    /// Columns are the script, the bet shown and the note. An empty note means the shown bet needs
    /// no explanation.
    /// </summary>
    public static TheoryData<string[], string, string> NextStakeCases => new()
    {
        // Raised past the credit: the bet shows 10000, the deal would take the 500 there are.
        { ["pref int Kredit 500", "pref int Ulogpocetni 100", "press igraj", "frames 1", "press povecajulog", "press povecajulog"], "10000", "500 will be staked" },
        // A bet chosen before free coins: the table shows the credit as the bet, all of it at stake.
        { ["pref int Kredit 500", "pref int Ulogpocetni 10000", "press igraj", "frames 1"], "500", "500 will be staked" },
        { ["pref int Kredit 500", "pref int Ulogpocetni 100", "press igraj", "frames 1"], "100", string.Empty },
        { ["pref int Kredit 500", "pref int Ulogpocetni 500", "press igraj", "frames 1"], "500", string.Empty },
        // Out of coins BET keeps the bet chosen, for when coins come again.
        { ["pref int Kredit 0", "pref int Ulogpocetni 100", "press igraj", "frames 1"], "100", string.Empty },
        // Lowered from the credit the table set as the bet: the bet chosen now is what the deal takes.
        { ["pref int Kredit 500", "pref int Ulogpocetni 10000", "press igraj", "frames 1", "press smanjiulog"], "490", string.Empty },
    };

    [Theory]
    [MemberData(nameof(NextStakeCases))]
    public void UnderTheBetTheTableSaysWhatTheNextDealStakesWhenItIsNotTheBet(string[] lines, string bet, string note)
    {
        var dump = Scripts.DumpsOf([.. lines, "dump"]).Single();

        Assert.Equal(bet, dump.Text("ulogtxt"));
        Assert.Equal(note, dump.Text("stakeNote"));
    }

    /// <summary>
    /// Both bets exceed the credit of 300, which makes the first dump carry a note. With a bet the
    /// credit covers, the note would be empty and the parse would throw.
    /// </summary>
    [Theory]
    [InlineData(10000)]
    [InlineData(1000)]
    public void TheStakeTheNoteNamesIsTheStakeTheDealTakesAndTheNoteWaitsDuringTheGame(int bet)
    {
        var dumps = Scripts.DumpsOf("pref int Kredit 300", $"pref int Ulogpocetni {bet}", "press igraj", "frames 1", "dump", "press deli", "frames 1", "dump");

        // The stake is the note's first word: "300 will be staked" gives 300, and the credit after
        // the deal must then be 300 - 300 = 0.
        var named = int.Parse(dumps[0].Text("stakeNote").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(300 - named, dumps[1].Pref("Kredit"));
        Assert.Equal(string.Empty, dumps[1].Text("stakeNote"));
    }

    /// <summary>
    /// Columns are the stored label, the paytable node and the statistics node. The two screens
    /// name their nodes differently except for the flush and the five, so both are listed.
    /// </summary>
    public static TheoryData<string, string, string> Hands => new()
    {
        { "HIGH PAIR", "label_highpair", "label_par" },
        { "TWO PAIRS", "label_twopairs", "label_dvapara" },
        { "THREE OF A KIND", "label_three", "label_triling" },
        { "STREET", "label_straight", "label_street" },
        { "FLUSH", "label_flush", "label_flush" },
        { "FULL HOUSE", "label_full", "label_fullhouse" },
        { "POKER", "label_four", "label_poker" },
        { "STREET FLUSH", "label_sflush", "label_streetflush" },
        { "FLUSH ROYAL", "label_royal", "label_flushroyal" },
        { "FIVE OF KIND", "label_five", "label_five" },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void AHandHasOneNameOnThePaytableInTheDoubleUpAndInTheStatisticsWhileTheStoredLabelStays(string label, string tableLabel, string statsLabel)
    {
        // One script visits three screens: dump 0 is the table, dump 1 the double-up and dump 2
        // the statistics. The win of 20 and its label are stored before "open 2" so that the
        // double-up has them when it opens.
        var dumps = Scripts.DumpsOf(
            "press igraj", "frames 1", "dump",
            "pref int Ulog 20", $"pref text Dobitnistring {label}", "open 2", "frames 1", "dump",
            "open 3", "frames 1", "dump");

        // The expected name is read from the paytable, not written here, so rewording a hand
        // passes as long as all three screens change together.
        var name = dumps[0].Text(tableLabel);
        Assert.Equal(name, dumps[1].Text("dobitnistrin"));
        Assert.Equal(name, dumps[2].Text(statsLabel));
        Assert.Equal(label, dumps[2].GetProperty("prefs").GetProperty("Dobitnistring").GetString());
    }

    [Fact]
    public void TheHelpTellsADesktopPlayerToClickNotToTap()
    {
        var dump = Scripts.DumpsOf("press igraj", "frames 1", "dump").Single();
        // Both help panels are joined, so the click wording may stand in either while "tap" is
        // refused in both, in any casing and even inside a longer word.
        var help = string.Join("\n", new[] { "panelInfoBody", "panelInfoKeys" }.Select(name => dump.Text(name)));

        Assert.DoesNotContain("tap", help, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("click a card", help, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ad close", true)]
    [InlineData("ad earn", false)]
    public void ARewardedAdvertSkippedBeforeItPaidSaysTheRewardNeedsTheWholeAdvert(string end, bool told)
    {
        // The earned case closes the advert as well, after two frames, which shows that closing
        // alone does not bring the notice: only closing before the reward does.
        var lines = end == "ad earn" ? new[] { "ad earn", "frames 2", "ad close" } : new[] { end };
        var dump = Scripts.DumpsOf(["pref int Kredit 0", "press igraj", "ad load", "frames 1", "press deli", "press freecoins", .. lines, "frames 2", "dump"]).Single();

        Assert.Equal(told, dump.Log().Contains(Notice + "No reward: it needs the whole advert"));
        // Starting from a credit of 0, a skipped advert leaves 0 and an earned one gives 500.
        Assert.Equal(told ? 0 : 500, dump.Pref("Kredit"));
    }
}

/// <summary>
/// Both lookups go through GetProperty, which throws when the name is absent, so a misspelt or
/// removed node fails the test instead of reading as empty or inactive.
/// </summary>
internal static class DumpNodes
{
    public static string Text(this System.Text.Json.JsonElement dump, string name) => dump.GetProperty("nodes").GetProperty(name).GetProperty("text").GetString()!;

    public static bool Active(this System.Text.Json.JsonElement dump, string name) => dump.GetProperty("nodes").GetProperty(name).GetProperty("active").GetBoolean();
}
