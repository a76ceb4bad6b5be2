/*
 * Drives the gamble screen headlessly with amounts near int.MaxValue, or leaves it while coins are
 * still moving, and checks the sums that remain. A test seeds a store, opens the screen over it
 * with chosen cards, presses buttons by name, runs frames and then reads the preferences and the
 * manager's fields. The frame count matters: a press starts a transfer or count-up and later
 * frames advance it, so a few frames, or none, leave it unfinished.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Gamble;

/// <summary>Coins never wrap past the 32-bit range, and none is lost by leaving during a transfer.</summary>
public sealed class CoinSafetyTests
{
    [Fact]
    public void DisposingTheGameDuringATakeHalfTransferStoresTheCoinsInFlight()
    {
        // A real folder is needed here, because the balance must survive disposal. The inner using
        // block ends the game before the store is opened again, so the assertion reads what was
        // written and not live state.
        using var folder = new TempFolder();
        using (var game = HeadlessGame.InFolder(folder.Path).Launch())
        {
            game.Prefs.SetInt(PrefKeys.Ulog, 102);
            game.Prefs.SetString(PrefKeys.Dobitnistring, "FLUSH");
            game.Engine.Open(GameScreens.Gamble);
            game.Frames(1);
            game.Engine.Press("polovina");
            game.Frames(2);
        }

        using var reopened = PersistentPreferences.Open(folder.Path, new RecordingLog());
        Assert.Equal(500 + 51, reopened.Store.GetInt(PrefKeys.Kredit));
    }

    [Fact]
    public void AFreeCoinsRewardEarnedDuringATakeHalfTransferIsKeptBesideTheTransferredCoins()
    {
        // Half of 102 is 51. The advert pays while that half is still moving, so a reward that
        // overwrote the balance, or a reopening that dropped the transfer, would miss the expected
        // 1051.
        var store = Store(ulog: 102, label: "FLUSH");
        store.SetInt(PrefKeys.PromoCoins, 1);
        using var game = Open(store);
        game.Ads.LoadAll();
        game.Engine.Press("polovina");
        game.Frames(1);

        game.Engine.Call("promoNagradni");
        Assert.True(game.Ads.Earn());
        game.Frames(1);

        // 500 from the advert and the whole 51 of the transfer, which the screen's reopening settles.
        Assert.Equal(500 + 500 + 51, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(500 + 500 + 51, game.Manager().iznoskredita);
    }

    /// <summary>
    /// 11000000 doubled seven times is 1408000000, which still fits; the eighth doubling would be
    /// 2816000000 and must stop at 2147483647 instead of turning negative.
    /// </summary>
    [Fact]
    public void ATopStakeDoubledEightTimesStopsAtTheLargestValue()
    {
        using var game = Open(Store(ulog: 11000000, label: "FIVE OF KIND"));
        var manager = game.Manager();

        for (var n = 1; n <= 8; n++)
        {
            // No frames run between guesses, so each win must build on the full stake and not on a
            // partly counted display value.
            game.Guess(higher: true);
            Assert.True(manager.dobitakint > 0);
        }

        Assert.Equal(int.MaxValue, manager.dobitakint);
        game.Frames(1);
        // The count-up starts from the stake before the last doubling and has moved by 20000 after
        // one frame, while meduskor2 already holds the capped target.
        Assert.Equal((11000000 * 128) + 20000, manager.meduskor);
        Assert.Equal(int.MaxValue, manager.meduskor2);
    }

    [Fact]
    public void ACountUpNearTheTopNeverShowsANegativeStake()
    {
        // Just 10 remain below the limit, so a count-up step that is added without a cap would
        // wrap to a negative number on the screen.
        using var game = Open(Store(ulog: int.MaxValue - 10, label: "FLUSH"), High);
        game.Guess(higher: true);

        game.Frames(1);
        game.Frames(1);

        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Node("dobitakintstring").Text);
        Assert.Equal(int.MaxValue, game.Manager().dobitakint);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TenthCardPaymentsAndRewardsSaturate(bool collect)
    {
        // A joker multiplies the stake by four: 2^29 becomes 2^31, one more than an int can hold.
        // Credit has room for 100 and score for 5, so the tenth card's payments pass the limit in
        // all three values.
        using var game = Open(Store(ulog: 1 << 29, kredit: int.MaxValue - 100, score: int.MaxValue - 5), At(10, Joker));
        game.TieUntil(10);

        game.Guess(higher: false);
        if (collect)
        {
            game.Engine.Press("deljenje");
        }

        // COLLECT leaves nothing at stake: the tenth card's win credited it.
        Assert.Equal(collect ? 0 : int.MaxValue, game.Manager().dobitakint);
        Assert.Equal(int.MaxValue, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(int.MaxValue, game.Prefs.GetInt(PrefKeys.Score));
    }

    [Fact]
    public void ScoreAndTransferCreditsSaturate()
    {
        // The win at position five adds 5 points where 3 fit. It also doubles the stake to 200, so
        // the half credits 100 where 5 fit.
        using var game = Open(Store(ulog: 100, kredit: int.MaxValue - 5, score: int.MaxValue - 3), At(5, High));
        game.TieUntil(5);
        game.Guess(higher: true);
        game.Settle();

        game.Engine.Press("polovina");
        game.Settle();

        Assert.Equal(int.MaxValue, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(int.MaxValue, game.Prefs.GetInt(PrefKeys.Kredit));
        // The stake still drops by the full half, although the capped credit could not take all of
        // it.
        Assert.Equal(100, game.Manager().dobitakint);
    }

    public enum Leaving
    {
        BackToTable,
        OtherScreen,
        QuitGame,
    }

    /// <summary>
    /// The credited part is the larger half: 7 gives 4 and leaves 3, and 1 gives 1 and leaves
    /// nothing. The rows going back to the table use a stake of 1, so no coins remain for the table
    /// to recall.
    /// </summary>
    [Theory]
    // stake, frames run before leaving, how the player leaves, credit expected (as if the transfer had run to its end)
    [InlineData(1, 0, Leaving.BackToTable, 501)]
    [InlineData(1, 1, Leaving.BackToTable, 501)]
    [InlineData(1, 0, Leaving.QuitGame, 501)]
    [InlineData(102, 0, Leaving.OtherScreen, 551)]
    [InlineData(102, 3, Leaving.OtherScreen, 551)]
    [InlineData(102, 6, Leaving.QuitGame, 551)]
    [InlineData(7, 2, Leaving.QuitGame, 504)]
    [InlineData(60001, 40, Leaving.OtherScreen, 30501)]
    [InlineData(int.MaxValue, 10, Leaving.QuitGame, 500 + (int.MaxValue - (int.MaxValue / 2)))]
    public void LeavingDuringATransferFinishesItAndStoresTheBalance(int stake, int frames, Leaving how, int credit)
    {
        using var game = Open(Store(ulog: stake, label: "POKER"));
        game.Engine.Press("polovina");
        game.Frames(frames);

        switch (how)
        {
            case Leaving.BackToTable:
                Assert.Null(game.Engine.Press("deli"));
                break;
            case Leaving.OtherScreen:
                game.Engine.Open(GameScreens.Table);
                break;
            default:
                // The credit is read after both calls, so a second quit must not add the half
                // again.
                game.Engine.Quit();
                game.Engine.Quit();
                break;
        }

        Assert.Equal(credit, game.Prefs.GetInt(PrefKeys.Kredit));
        if (how != Leaving.QuitGame)
        {
            // A run left with coins at stake comes back at once: the table recalls it.
            Assert.Equal(how == Leaving.BackToTable ? GameScreens.Table : GameScreens.Gamble, game.Screen.BuildIndex);
        }
    }

    [Fact]
    public void LeavingWithoutATransferStoresNothing()
    {
        using var game = Open(Store(ulog: 40), High);
        game.Guess(higher: true);
        game.Engine.Press("polovina");
        game.Settle();
        // The finished transfer has already made the balance 540. The marker 123 shows whether
        // leaving writes an old balance back when nothing is in flight.
        game.Prefs.SetInt(PrefKeys.Kredit, 123);

        game.Engine.Open(GameScreens.Table);

        Assert.Equal(123, game.Prefs.GetInt(PrefKeys.Kredit));
    }
}
