/*
 * Plays advert sessions as script lines and checks the state at each "dump" line, which yields one
 * entry holding the open advert, screen, preferences, fields, nodes and the log since the previous
 * dump. A rewarded advert works in steps: a press stores a flag, PromoCoins or PromoNagradni, "ad
 * earn" grants what the flags ask for and clears them, and a deferred pass runs some frames later.
 * Tests therefore run extra frames to catch a reward paid twice. Interstitials are counted
 * separately, by deals, in the Reklama preference.
 */
namespace Lorvanta.Tools.Tests.Headless;

/// <summary>House adverts and their rewards, driven through the script runner as a player's session would be.</summary>
public sealed class AdvertScriptTests
{
    // Out of coins on the table, the shop open and both adverts loaded.
    private static readonly string[] OutOfCoins = ["pref int Kredit 0", "press igraj", "ad load", "frames 1", "press deli"];

    /// <summary>
    /// The deal with no coins is what opens the shop, so that freecoins can be pressed. The three
    /// dumps show the open advert, the state one frame after earning, and the state after the
    /// deferred pass and one more deal.
    /// </summary>
    [Fact]
    public void FreeCoinsPayExactlyFiveHundredReopenTheTableAndTheDeferredPassAddsNothing()
    {
        var dumps = Scripts.DumpsOf([.. OutOfCoins, "press freecoins", "dump", "ad earn", "frames 1", "dump", "frames 3", "ad close", "frames 1", "press deli", "dump"]);

        Assert.Equal("rewarded", dumps[0].Advert());
        Assert.Equal(1, dumps[0].Pref("PromoCoins"));
        Assert.Equal(1, dumps[1].Screen());
        Assert.Equal(500, dumps[1].Pref("Kredit"));
        Assert.Equal(0, dumps[1].Pref("PromoCoins"));
        // The balance on screen is checked beside the stored one, as the table must display the
        // new coins.
        Assert.Equal("500", dumps[1].GetProperty("nodes").GetProperty("stanje").GetProperty("text").GetString());
        Assert.Equal(["vrednost 1", "vrednost dupl0"], dumps[1].Log().Where(line => line.StartsWith("vrednost", StringComparison.Ordinal)));
        Assert.DoesNotContain(dumps[2].Log(), line => line.StartsWith("vrednost", StringComparison.Ordinal));
        Assert.Null(dumps[2].Advert());
        // The deal costs 10, so 500 becomes 490; a second payment would leave 990.
        Assert.Equal(490, dumps[2].Pref("Kredit"));
    }

    /// <summary>
    /// Each row stores one flag in advance and sets the other by the press that opens the advert:
    /// the first asks for coins on the table, the second for the double reward on screen 2. The
    /// number is the screen on which the advert is watched.
    /// </summary>
    public static TheoryData<string[], int> DoubleRewards => new()
    {
        { ["pref int PromoNagradni 1", .. OutOfCoins, "press freecoins"], 1 },
        { ["pref int PromoCoins 1", "pref int Ulog 20", "pref text Dobitnistring TWO PAIRS", "press igraj", "open 2", "ad load", "frames 1", "press helpbtn1", "press promoNagradni"], 2 },
    };

    [Theory]
    [MemberData(nameof(DoubleRewards))]
    public void BothFlagsApplyBothRewardsAndTheGameStaysOnTheScreenTheAdvertWasWatchedOn(string[] ask, int screen)
    {
        var dumps = Scripts.DumpsOf([.. ask, "dump", "ad earn", "frames 1", "dump", "frames 3", "dump"]);
        // The credit is read while the advert is open and serves as the baseline, because the two
        // rows start with different amounts.
        var kredit = dumps[0].Pref("Kredit");

        Assert.Equal("rewarded", dumps[0].Advert());
        // The same values must hold one frame after earning and three frames later, so a deferred
        // pass that paid again would show up as a second 500.
        foreach (var after in dumps.Skip(1))
        {
            Assert.Equal(screen, after.Screen());
            Assert.Equal(kredit + 500, after.Pref("Kredit"));
            Assert.Equal(0, after.Pref("PromoCoins"));
            Assert.Equal(0, after.Pref("PromoNagradni"));
            Assert.Equal(11, after.Pref("brojacPromo"));
            Assert.Equal(0, after.Pref("Promo"));
            Assert.Equal(1, after.Pref("platioHelp"));
        }
    }

    [Fact]
    public void ARewardWithBothFlagsAtZeroChangesNoStoredValue()
    {
        // Clears the flag while the advert is open, so the reward arrives with nothing to grant.
        // All preferences are compared as text, which also catches a change to one not named here.
        var dumps = Scripts.DumpsOf([.. OutOfCoins, "press freecoins", "pref int PromoCoins 0", "dump", "ad earn", "frames 1", "dump", "frames 2", "dump"]);

        Assert.Equal(dumps[0].GetProperty("prefs").ToString(), dumps[1].GetProperty("prefs").ToString());
        Assert.Equal(dumps[0].GetProperty("prefs").ToString(), dumps[2].GetProperty("prefs").ToString());
        // The reward event and its deferred pass each log both flags; no screen was reopened.
        Assert.Equal(["vrednost 0", "vrednost dupl0", "vrednost 0", "vrednost dupl0"], dumps[1].Log().Where(line => line.StartsWith("vrednost", StringComparison.Ordinal)));
        // The shop panel is still open, which a reopened table would not show.
        Assert.True(dumps[1].GetProperty("nodes").GetProperty("panelKupovina").GetProperty("active").GetBoolean());
        Assert.False(dumps[1].GetProperty("fields").GetProperty("AdManager").GetProperty("IsEarned").GetBoolean());
    }

    /// <summary>
    /// Closing and failing are treated alike: the flag stays at 1 and no coins are paid. The next
    /// advert, asked for on screen 2 for the other reward, then pays both, and the credit of 500
    /// shows that the coins were added once.
    /// </summary>
    [Theory]
    [InlineData("ad close")]
    [InlineData("ad fail")]
    public void ARewardedAdvertThatEndsUnearnedPaysNothingAndTheNextRewardOfEitherOriginPaysItOnce(string end)
    {
        var dumps = Scripts.DumpsOf(
            [.. OutOfCoins, "press freecoins", end, "frames 1", "dump",
                "pref int Ulog 20", "pref text Dobitnistring TWO PAIRS", "open 2", "ad load", "frames 1", "press helpbtn1", "press promoNagradni", "ad earn", "frames 5", "dump"]);

        Assert.Null(dumps[0].Advert());
        Assert.Equal(0, dumps[0].Pref("Kredit"));
        Assert.Equal(1, dumps[0].Pref("PromoCoins"));
        Assert.Equal(500, dumps[1].Pref("Kredit"));
        Assert.Equal(0, dumps[1].Pref("PromoCoins"));
        Assert.Equal(1, dumps[1].Pref("platioHelp"));
        Assert.Equal(2, dumps[1].Screen());
    }

    [Fact]
    public void AnUnloadedRewardedAdvertShowsNothingSaysSoAndKeepsTheFlag()
    {
        // There is no "ad load" line, so nothing can open. The later "ad earn" has no open advert
        // to act on and must not pay, although the flag is set.
        var dumps = Scripts.DumpsOf("pref int Kredit 0", "press igraj", "press deli", "press freecoins", "frames 1", "dump", "ad earn", "frames 1", "dump");

        Assert.Null(dumps[0].Advert());
        Assert.Contains("Notice: No advert is ready yet; try again in a moment", dumps[0].Log());
        Assert.Equal(1, dumps[1].Pref("PromoCoins"));
        Assert.Equal(0, dumps[1].Pref("Kredit"));
    }

    [Fact]
    public void EveryFourteenthPaidDealShowsALoadedInterstitialAndRefusedDealsDoNotCount()
    {
        // Thirteen deals bring the counter to 13, and the next paid one shows the advert and
        // resets it to 0. "call" runs the handler without pressing its button.
        string[] thirteenDeals = [.. Enumerable.Repeat("call deli", 13)];
        var dumps = Scripts.DumpsOf(
            [
                "pref int Kredit 1000", "press igraj", "ad load", "frames 1", .. thirteenDeals, "dump", "call deli", "dump", "press settingson", "ad close", "frames 1", "ad load",
                .. thirteenDeals, "pref int Kredit 0", "open 1", "call deli", "dump", "pref int Kredit 1000", "open 1", "ad load", "frames 1", "call deli", "dump",
            ]);

        Assert.Null(dumps[0].Advert());
        Assert.Equal(13, dumps[0].Pref("Reklama"));
        Assert.Equal("interstitial", dumps[1].Advert());
        Assert.Equal(0, dumps[1].Pref("Reklama"));
        Assert.Contains("press settingson: its control 'settingsBtn' is covered by an open interstitial advert", dumps[2].Log());
        Assert.Null(dumps[2].Advert());
        // The deal tried with no credit leaves the counter at 13, so the advert comes with the
        // first deal paid after the refill.
        Assert.Equal(13, dumps[2].Pref("Reklama"));
        Assert.Equal("interstitial", dumps[3].Advert());
    }

    [Theory]
    [InlineData(false, 0, null)]
    [InlineData(true, 1, null)]
    [InlineData(true, 0, "interstitial")]
    public void AnInterstitialNotLoadedOrSwitchedOffIsSkippedAndItsTurnIsSpent(bool loaded, int adsRemove, string? shown)
    {
        // Starting the counter at 13 makes the first deal the advert's turn. When nothing is to
        // load, a script comment takes the place of the load line.
        var dumps = Scripts.DumpsOf(
            "pref int Reklama 13", $"pref int AdsRemove {adsRemove}", "press igraj", loaded ? "ad load" : "# nothing loads", "frames 1", "call deli", "dump", "ad load", "frames 1", "call deli", "dump");

        Assert.Equal(shown, dumps[0].Advert());
        Assert.Equal(0, dumps[0].Pref("Reklama"));
        // The second deal counts as 1 although an advert has loaded by then: a skipped turn is not
        // made up for.
        Assert.Equal(1, dumps[1].Pref("Reklama"));
        // In the row that shows an advert, it is still the first one, since the script never
        // closes it.
        Assert.Equal(shown, dumps[1].Advert());
    }

    [Fact]
    public void TranzitShowsALoadedInterstitialAndOpensTheTable()
    {
        // The press is made on screen 2, and the table opens at once beneath the advert instead of
        // waiting for it to close.
        var dumps = Scripts.DumpsOf("press igraj", "open 2", "ad load", "frames 1", "press tranzit", "dump");

        Assert.Equal(1, dumps[0].Screen());
        Assert.Equal("interstitial", dumps[0].Advert());
    }
}
