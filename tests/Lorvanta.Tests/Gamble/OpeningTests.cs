/*
 * Checks what the gamble screen reads from the store when it opens, and what it shows before and
 * just after the first guesses. Most tests prepare a store and a deal, open the screen, then
 * compare the manager's fields, the node texts and the stored preferences. The last test leaves
 * the deal to the seeded engine random instead. The stored win is only read at opening, so a run
 * that is lost does not change what the next opening stakes.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Gamble;

public sealed class OpeningTests
{
    /// <summary>
    /// The label is kept as stored, STREET, in the manager but shown as STRAIGHT, so the two are
    /// compared separately. Only the frame of position 1 is lit, and the ten cards show the back
    /// Image53.
    /// </summary>
    [Fact]
    public void OpeningShowsTheStakeCreditScoreAndTenFaceDownCards()
    {
        using var game = Open(Store(ulog: 70, label: "STREET", kredit: 1234, score: 88), 5, 0, 52, 52, 17, 28, 1, 2, 3, 44);
        var manager = game.Manager();

        Assert.Equal([5, 0, 52, 52, 17, 28, 1, 2, 3, 44], manager.duplanje);
        Assert.Equal(1, manager.kartazadupliranje);
        Assert.Equal(70, manager.dobitakint);
        Assert.Equal("STREET", manager.dobitakstring);
        Assert.Equal(("STRAIGHT", "70", "1234", "88"), (game.Node("dobitnistrin").Text, game.Node("dobitakintstring").Text, game.Node("kredit").Text, game.Node("score").Text));
        Assert.True(manager.mozePola);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.iskoristioHelp));
        for (var n = 1; n <= 10; n++)
        {
            Assert.Equal(n == 1, game.Shown($"k{n}"));
            Assert.Equal("Image53", game.Image($"button{n}"));
        }

        Assert.True(game.Shown("GOveca") && game.Shown("GOmanja") && game.Shown("GOpola"));
        Assert.False(game.Shown("GOdeli") || game.Shown("Extranagrada") || game.Shown("plati"));
        // No card is named in the log before it is played.
        Assert.DoesNotContain(game.Log.All, line => line.StartsWith(" 1  ", StringComparison.Ordinal) || line.StartsWith("10   ", StringComparison.Ordinal));
        // The log names a card only once it is played: the position padded to two characters, two
        // spaces, then the code, so the first card 5 gives " 1  5".
        game.Guess(higher: true);
        Assert.Contains(" 1  5", game.Log.All);
        Assert.DoesNotContain(game.Log.All, line => line.StartsWith(" 2  ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only 1 and 2 choose another back; 0 and values outside that range, such as 3 and -1, fall
    /// back to Image53.
    /// </summary>
    [Theory]
    [InlineData(0, "Image53")]
    [InlineData(1, "Image55")]
    [InlineData(2, "Image56")]
    [InlineData(3, "Image53")]
    [InlineData(-1, "Image53")]
    public void TheCardBacksFollowTheStoredBackground(int background, string back)
    {
        var store = Store();
        store.SetInt(PrefKeys.Background, background);
        using var game = Open(store);

        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal(back, game.Image($"button{n}")));
    }

    /// <summary>
    /// The loss empties dobitakint but leaves Ulog at 40, so returning to the table and opening the
    /// screen again stakes 40 once more.
    /// </summary>
    [Fact]
    public void EveryOpeningStakesTheSameStoredWinAgainWithANewDeal()
    {
        using var game = Open(Store(ulog: 40), Low);
        game.Guess(higher: true);
        Assert.Equal(0, game.Manager().dobitakint);

        game.Engine.Press("deli");
        Assert.Equal(GameScreens.Table, game.Screen.BuildIndex);
        // The deal is drawn while the screen opens, one value for each card, so ten values have to
        // be queued before Open.
        game.Random.Enqueue(Enumerable.Repeat(Tie, 10));
        game.Engine.Open(GameScreens.Gamble);

        Assert.Equal(40, game.Manager().dobitakint);
        Assert.Equal(Enumerable.Repeat(Tie, 10), game.Manager().duplanje);
        Assert.Equal(40, game.Prefs.GetInt(PrefKeys.Ulog));
        Assert.Equal("TWO PAIRS", game.Prefs.GetString(PrefKeys.Dobitnistring));
    }

    /// <summary>
    /// Negative amounts are shown as 0 and the largest int is shown in full. Winning at
    /// int.MaxValue must not wrap the stake below zero, which the last steps check after two right
    /// guesses and a half taken.
    /// </summary>
    [Theory]
    [InlineData(-500, -20, "0")]
    [InlineData(int.MinValue, int.MinValue, "0")]
    [InlineData(int.MaxValue, int.MaxValue, "2147483647")]
    public void AbsurdStoredAmountsStillOpenAPlayableScreen(int ulog, int kredit, string stakeText)
    {
        var store = Store(ulog: ulog, label: "FLUSH", kredit: kredit);
        // A counter below zero must end at 0, not go lower, when a hint is pressed, and the pay
        // panel opens.
        store.SetInt(PrefKeys.brojacPromo, -7);
        for (var slot = 1; slot <= 10; slot++)
        {
            // Runs from -49 in slot 1 to 50 in slot 10, so the row holds values below zero as well
            // as real card codes.
            store.SetInt(PrefKeys.Istorija(slot), slot * 11 - 60);
        }

        using var game = Open(store, High, Joker);

        Assert.Equal(stakeText, game.Node("dobitakintstring").Text);
        game.Guess(higher: true);
        game.Guess(higher: false);
        game.Engine.Press("helpbtn4");
        game.Engine.Press("polovina");
        game.Settle();
        Assert.True(game.Manager().dobitakint >= 0);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.brojacPromo));
        Assert.True(game.Shown("plati"));
    }

    /// <summary>
    /// Keys are compared in order because the first one is what a button's caption starts with. The
    /// handler names are those the other tests pass to Press.
    /// </summary>
    [Fact]
    public void TheKeysOfTheControlsAreThoseShownOnThem()
    {
        using var game = Open();

        Assert.Equal(["Up", "H"], game.Node("GOveca").Keys);
        Assert.Equal(["Down", "L"], game.Node("GOmanja").Keys);
        Assert.Equal(["T"], game.Node("GOpola").Keys);
        Assert.Equal(["Enter", "Space"], game.Node("GOdeli").Keys);
        Assert.Equal(("veca", "manja", "polovina", "deli"), (game.Node("GOveca").Handler, game.Node("GOmanja").Handler, game.Node("GOpola").Handler, game.Node("GOdeli").Handler));
    }

    /// <summary>
    /// Nothing is queued, so the codes come from the generator itself. It is seeded before Open
    /// because opening deals the cards, and seed 4 makes each test run see the same ones.
    /// </summary>
    [Fact]
    public void TheDealUsesTheEngineRandomOverAllFiftyThreeCodes()
    {
        using var game = HeadlessGame.InMemory(new PreferenceStore()).Launch();
        game.Random.Seed(4);

        game.Engine.Open(GameScreens.Gamble);

        Assert.All(game.Manager().duplanje, code => Assert.InRange(code, 0, 52));
    }
}
