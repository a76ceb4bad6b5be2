/*
 * Exercises the gamble screen's history row, hint buttons, promotion and rules through a headless
 * game. A test usually fills a preference store, opens the screen with a chosen deal, presses
 * controls or calls handlers by name, then compares stored values with what the nodes show. State
 * that must outlive a game is tested by disposing one game and opening another over the same
 * store, so the store is the only link between them. The credit counter brojacPromo is shared:
 * hint presses lower it and promotion presses raise it.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Gamble;

public sealed class HistoryHintsAndPanelsTests
{
    /// <summary>
    /// Code 0 has no picture of its own number and is drawn as Image54; other codes use their own
    /// number, so 40 gives Image40.
    /// </summary>
    private static string Face(int code) => code == 0 ? "Image54" : $"Image{code}";

    /// <summary>
    /// Reads slots 1 to 10 in order, so the last element is the newest guess.
    /// </summary>
    private static int[] History(HeadlessGame game) => [.. Enumerable.Range(1, 10).Select(slot => game.Prefs.GetInt(PrefKeys.Istorija(slot)))];

    /// <summary>
    /// An unset slot reads as 0, the joker's code, which is why a fresh history shows ten Image54
    /// pictures rather than card backs.
    /// </summary>
    [Fact]
    public void AFirstStartShowsTenJokersInTheHistory()
    {
        using var game = Open();

        Assert.All(Enumerable.Range(1, 10), slot => Assert.Equal("Image54", game.Image($"istorija{slot}")));
        Assert.True(game.Shown("zadnjih10"));
    }

    /// <summary>
    /// Slots start as 1 to 10, so each value tells where it came from. Five guesses push out 1 to
    /// 5, move 6 to 10 to the front and add the five cards played. The joker is stored as 0 and
    /// only its picture becomes Image54.
    /// </summary>
    [Fact]
    public void EveryGuessWhateverItsOutcomeEntersTheHistoryNewestLast()
    {
        var store = Store();
        for (var slot = 1; slot <= 10; slot++)
        {
            store.SetInt(PrefKeys.Istorija(slot), slot);
        }

        using var game = Open(store, 40, 27, 0, 40, 40);
        game.Guess(higher: true);
        game.Guess(higher: false);
        game.Guess(higher: false);
        game.Guess(higher: true);
        game.Guess(higher: false);

        Assert.Equal([6, 7, 8, 9, 10, 40, 27, 0, 40, 40], History(game));
        Assert.Equal(["Image6", "Image7", "Image8", "Image9", "Image10", "Image40", "Image27", "Image54", "Image40", "Image40"], Enumerable.Range(1, 10).Select(slot => game.Image($"istorija{slot}")));
    }

    /// <summary>
    /// The first game is disposed before the second opens, so only the store carries the row over.
    /// Its ten guesses leave nine 26s and a 33; the eleventh guess drops the oldest 26 and puts 51
    /// in slot 10.
    /// </summary>
    [Fact]
    public void TheHistoryContinuesAcrossRunsAndRestarts()
    {
        var store = Store();
        using (var first = Open(store, At(10, 33, rest: 33)))
        {
            for (var n = 1; n <= 10; n++)
            {
                first.Guess(higher: true);
            }
        }

        using var game = Open(store, 51);
        game.Guess(higher: false);

        Assert.Equal([26, 26, 26, 26, 26, 26, 26, 26, 33, 51], History(game));
        Assert.Equal("Image51", game.Image("istorija10"));
    }

    /// <summary>
    /// Values outside 0 to 52 are drawn as the card back chosen by the stored background: 1 gives
    /// Image55, 2 gives Image56, and 0 or an unknown 9 gives Image53. 53 is the first value above
    /// the range and -1 the first below it.
    /// </summary>
    [Theory]
    [InlineData(53, 0, "Image53")]
    [InlineData(-1, 1, "Image55")]
    [InlineData(1000, 2, "Image56")]
    [InlineData(77, 9, "Image53")]
    public void AStoredHistoryValueThatIsNoCardShowsTheCardBack(int value, int background, string shown)
    {
        var store = Store();
        store.SetInt(PrefKeys.Istorija(4), value);
        store.SetInt(PrefKeys.Background, background);
        using var game = Open(store);

        Assert.Equal(shown, game.Image("istorija4"));
    }

    /// <summary>
    /// The panel handlers store a choice, 1 for hidden and 0 for open, while tastoff and taston
    /// only switch the row and its buttons. In the data, a stored value of -1 means the preference
    /// must keep its starting 5, a value that neither panel handler writes.
    /// </summary>
    [Theory]
    [InlineData("zadnjih10off", 1, false, false, true, true)]
    [InlineData("zadnjih10on", 0, true, true, false, true)]
    [InlineData("tastoff", -1, true, false, true, false)]
    [InlineData("taston", -1, true, true, false, true)]
    public void TheHistorySwitches(string handler, int stored, bool panel, bool off, bool on, bool row)
    {
        var store = Store();
        store.SetInt(PrefKeys.Zadnji10, 5);
        using var game = Open(store);
        // Switched on by hand so that each case starts with the panel open, whatever the opening
        // made of the stored 5.
        game.Node("zadnjih10").SetActive(true);

        game.Engine.Call(handler);

        Assert.Equal(stored == -1 ? 5 : stored, game.Prefs.GetInt(PrefKeys.Zadnji10));
        Assert.Equal((panel, off, on, row), (game.Node("zadnjih10").ActiveSelf, game.Node("tasteroff").ActiveSelf, game.Node("tasteron").ActiveSelf, game.Node("istorijaoff").ActiveSelf));
    }

    /// <summary>
    /// Hiding is stored, so the second game over the same store opens with the panel closed and the
    /// tasteron switch on offer.
    /// </summary>
    [Fact]
    public void TheHiddenHistoryPanelStaysHiddenOnTheNextOpening()
    {
        var store = Store();
        using (var first = Open(store))
        {
            first.Engine.Press("zadnjih10off");
        }

        using var game = Open(store);
        Assert.False(game.Shown("zadnjih10"));
        Assert.True(game.Shown("tasteron"));
        game.Engine.Press("zadnjih10on");
        Assert.True(game.Shown("zadnjih10"));
    }

    /// <summary>
    /// The credit is spent although no hint appears: 3 becomes 2 in both the preference and the
    /// manager's field, which have to stay in step.
    /// </summary>
    [Fact]
    public void AHintPressWithoutPaidHintsCostsACreditAndOpensThePayPanel()
    {
        var store = Store();
        store.SetInt(PrefKeys.brojacPromo, 3);
        using var game = Open(store);

        game.Engine.Press("helpbtn3");

        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.brojacPromo));
        Assert.Equal(2, game.Manager().brojacPromo);
        Assert.True(game.Shown("plati"));
        Assert.False(game.Shown("HelpSlika3"));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.iskoristioHelp));

        // Taken after the hint press, so the comparison covers the closing alone: platiclose may
        // hide the panel but must not write any preference.
        var before = store.Snapshot();
        game.Engine.Press("platiclose");
        Assert.False(game.Shown("plati"));
        Assert.Equal(before.Values, store.Snapshot().Values);
    }

    /// <summary>
    /// Each press takes one credit, so ten hints bring 11 down to 1. The eleventh press takes the
    /// last one, and at 0 it clears platioHelp and opens the pay panel instead of giving a hint.
    /// </summary>
    [Fact]
    public void ElevenCreditsOfPaidHintsGiveTenHintsThenThePayPanel()
    {
        var store = Store();
        store.SetInt(PrefKeys.brojacPromo, 11);
        store.SetInt(PrefKeys.platioHelp, 1);
        // The sixth card is 0, so the loop also checks that a hint draws the joker as Image54.
        using var game = Open(store, 1, 2, 3, 4, 5, 0, 7, 8, 9, 52);

        // Goes from the last position to the first. Positions are numbered from 1 but duplanje is
        // indexed from 0, hence n - 1. iskoristioHelp is still 0 after the first press, for hint
        // 10, and reads 1 from hint 9 on.
        for (var n = 10; n >= 1; n--)
        {
            game.Engine.Press($"helpbtn{n}");
            Assert.True(game.Shown($"HelpSlika{n}"));
            Assert.Equal(Face(game.Manager().duplanje[n - 1]), game.Image($"Help{n}"));
            Assert.Equal(n < 10 ? 1 : 0, game.Prefs.GetInt(PrefKeys.iskoristioHelp));
        }

        Assert.False(game.Shown("plati"));
        game.Engine.Press("helpbtn1");
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.brojacPromo));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.platioHelp));
        Assert.True(game.Shown("plati"));
    }

    /// <summary>
    /// The hint for position 7 is taken at position 2, so it has to survive the guesses at 2 to 6,
    /// which leave the run going. The guess at 7 loses, which removes the hint together with the
    /// buttons further along.
    /// </summary>
    [Fact]
    public void AHintStaysUntilItsPositionIsGuessedAndALossHidesTheNextHintButton()
    {
        var store = Store();
        store.SetInt(PrefKeys.brojacPromo, 5);
        store.SetInt(PrefKeys.platioHelp, 1);
        using var game = Open(store, At(7, Low));
        game.Guess(higher: true);

        game.Engine.Press("helpbtn7");
        Assert.Equal("Image10", game.Image("Help7"));
        for (var n = 2; n < 7; n++)
        {
            game.Guess(higher: true);
        }

        Assert.True(game.Shown("HelpSlika7"));

        game.Guess(higher: true);

        Assert.False(game.Shown("HelpSlika7"));
        Assert.False(game.Shown("HelpBtn7"));
        Assert.False(game.Shown("HelpBtn8"));
        // The loss ended the run, so the hints further on go too.
        Assert.False(game.Shown("HelpBtn9"));
    }

    /// <summary>
    /// Promo is still 0 before the eleventh press and 1 after it, yet that press reveals the card
    /// and the control stays up until a guess is made.
    /// </summary>
    [Fact]
    public void ThePromotionShowsTheFirstCardUntilItsEleventhPress()
    {
        using var game = Open(Store(), 44);

        for (var press = 1; press <= 11; press++)
        {
            Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Promo));
            game.Engine.Press("promocija");
            Assert.Equal(press, game.Prefs.GetInt(PrefKeys.brojacPromo));
        }

        Assert.True(game.Shown("HelpSlika1"));
        Assert.Equal("Image44", game.Image("Help1"));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Promo));
        Assert.True(game.Shown("promo"));

        game.Guess(higher: true);
        Assert.False(game.Shown("promo"));
        Assert.False(game.Shown("HelpSlika1"));
        // Called by name because the promo control is hidden by now. The handler still counts, 11
        // to 12, but reveals nothing once the first card has been played.
        game.Engine.Call("promocija");
        Assert.False(game.Shown("HelpSlika1"));
        Assert.Equal(12, game.Prefs.GetInt(PrefKeys.brojacPromo));
    }

    /// <summary>
    /// The press that takes the counter past 10 sets Promo: from 11 it goes to 12, still reveals
    /// the card and ends the promotion. With Promo already 1 the press is counted, 3 to 4, but
    /// Help1 keeps the card back Image53.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 1, 0)]
    [InlineData(11, 0, true, 12, 1)]
    [InlineData(3, 1, false, 4, 1)]
    public void APromotionPressRevealsOnlyWhileThePromotionLasts(int counter, int promo, bool reveals, int counterAfter, int promoAfter)
    {
        var store = Store();
        store.SetInt(PrefKeys.brojacPromo, counter);
        store.SetInt(PrefKeys.Promo, promo);
        using var game = Open(store, Joker);
        Assert.Equal(promo == 0, game.Shown("promo"));

        game.Engine.Call("promocija");

        Assert.Equal(reveals, game.Shown("HelpSlika1"));
        Assert.Equal(reveals ? "Image54" : "Image53", game.Image("Help1"));
        Assert.Equal(counterAfter, game.Prefs.GetInt(PrefKeys.brojacPromo));
        Assert.Equal(promoAfter, game.Prefs.GetInt(PrefKeys.Promo));
    }

    /// <summary>
    /// The request is stored as PromoNagradni even when no advert can be shown, but platioHelp
    /// stays 0, so asking alone grants no paid hints.
    /// </summary>
    [Fact]
    public void TheRewardedHintOfferWithNoAdvertLoadedRecordsTheRequestAndSaysNoneIsReady()
    {
        using var game = Open();
        game.Engine.Press("helpbtn1");

        game.Engine.Press("promoNagradni");

        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.PromoNagradni));
        Assert.Contains(HeadlessPlatform.NoticePrefix + AdManager.NoAdvertReady, game.Log.All);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.platioHelp));
    }

    /// <summary>
    /// Starts from an empty PreferenceStore so that the rules have not been dismissed yet. Opening
    /// the screen twice shows them twice; only pravilametoda stores Pravila as 1, and the second
    /// game reads that from the shared store.
    /// </summary>
    [Fact]
    public void TheRulesShowUntilDismissedOnceAndNeverAgain()
    {
        var store = new PreferenceStore();
        using (var first = HeadlessGame.InMemory(store).Launch())
        {
            first.Engine.Open(GameScreens.Gamble);
            Assert.True(first.Shown("pravila") && first.Shown("pravila1") && first.Shown("pravila2"));
            first.Engine.Open(GameScreens.Gamble);
            Assert.True(first.Shown("pravila"));
            first.Engine.Press("pravilametoda");
            Assert.False(first.Shown("pravila") || first.Shown("pravila1") || first.Shown("pravila2"));
            Assert.Equal(1, store.GetInt(PrefKeys.Pravila));
        }

        using var game = HeadlessGame.InMemory(store).Launch();
        game.Engine.Open(GameScreens.Gamble);
        Assert.False(game.Shown("pravila") || game.Shown("pravila1") || game.Shown("pravila2"));
    }
}
