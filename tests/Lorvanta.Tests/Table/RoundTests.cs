/*
 * Steps a table through deal, holds, draw and ending, frame by frame at 1/60 s. Card codes are
 * queued in the random source before the press that uses them, and are taken in order by the
 * unheld positions from left to right. Tests then read the arrays on the table for codes and
 * face-up flags, and the nodes for pictures and controls. Since turning, redealing and the return
 * to DEAL all hang on elapsed time, a test must advance frames or wait before it looks for their
 * results.
 */
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>The round on the table: the reveal's timing, the draw, the end of a lost game and the state gates.</summary>
public sealed class RoundTests
{
    [Fact]
    public void TheTableOpensReadyWithBacksAndTheWinDisplayCleared()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Background, 2));

        Assert.True(table.Shown("deal"));
        Assert.False(table.Shown("draw"));
        Assert.False(table.Shown("gamble"));
        Assert.True(table.Shown("soundon"));
        Assert.False(table.Shown("soundoff"));
        Assert.True(table.Shown("autoholdOff"));
        Assert.False(table.Shown("autoholdOn"));
        Assert.Equal("500", table.Game.Node("stanje").Text);
        Assert.Equal("10", table.Game.Node("ulogtxt").Text);
        Assert.All(Enumerable.Range(1, 5), position => Assert.Equal("Image56", table.Game.Node($"button{position}").Picture?.Name));
        // A panel left open would cover the table, so all four must start closed.
        Assert.All(["panelSettings", "panelInfo", "panelKupovina", "exitPanel"], panel => Assert.False(table.Shown(panel)));
    }

    [Fact]
    public void CardsTurnLeftToRightOneEveryFifthOfASecondAndTheFifthStartsTheEvaluation()
    {
        using var table = TableDriver.Open();
        table.Game.Random.Enqueue(TableDriver.Code("Kd"), TableDriver.Code("2c"), TableDriver.Code("Ah"), TableDriver.Code("7s"), 0);
        table.Press("deli");

        // Copies the flags at each call, so a comparison sees the state of that moment: 1 is face
        // up, 0 face down.
        int[] FaceUp() => [.. table.Table.shown];
        for (var turned = 0; turned < 5; turned++)
        {
            // Twelve frames of 1/60 s make the fifth of a second.
            table.Game.Frames(11);
            // The sum counts the cards face up, so after eleven frames the next card must still be
            // down and the twelfth frame turns it.
            Assert.Equal(turned, FaceUp().Sum());
            Assert.False(table.Shown("draw"));
            table.Game.Frames(1);
            Assert.Equal(Enumerable.Range(0, 5).Select(index => index <= turned ? 1 : 0), FaceUp());
        }

        // The picture number follows the code: 2c is code 5 and shows Image5. Code 0 is the
        // exception and shows Image54.
        Assert.Equal(["Image50", "Image5", "Image3", "Image28", "Image54"], Enumerable.Range(1, 5).Select(position => table.Game.Node($"button{position}").Picture!.Name));
        Assert.True(table.Shown("draw"));
        // Single fails on no line as well as on two, so this also proves that the evaluation ran
        // just once.
        Assert.Equal("NAKRAJUPARA    0", table.Game.Log.All.Single(line => line.StartsWith("NAKRAJUPARA", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Equal codes make the deal draw the unheld positions again. When the two equal cards are both
    /// held, no redraw could part them and the loop would not end, so the holds have to be dropped.
    /// The queue follows that path: three codes for positions 3 to 5, then five for the whole hand.
    /// </summary>
    [Fact]
    public void HoldsTappedAfterADealRefusedForAZeroBalanceCannotFreezeALaterDeal()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Kredit, 0));
        table.Press("deli");
        table.Press("panelkupovinaoff");
        // Nothing was dealt, so the two held positions carry the same code.
        table.Press("zdraziprvu");
        table.Press("zdrazidrugu");
        // The three free positions first, then, once the holds are let go, all five.
        table.Game.Random.Enqueue(TableDriver.Code("Kd"), TableDriver.Code("2c"), TableDriver.Code("Ah"));
        table.Game.Random.Enqueue(TableDriver.Code("Qs"), TableDriver.Code("Jh"), TableDriver.Code("9d"), TableDriver.Code("3c"), 0);

        // Calls the dealing method directly, as the refused deal leaves the holds set with no
        // round begun.
        table.Game.Engine.Call("svihpet");

        Assert.Equal([TableDriver.Code("Qs"), TableDriver.Code("Jh"), TableDriver.Code("9d"), TableDriver.Code("3c"), 0], [.. table.Table.cards]);
        Assert.Empty(table.Held);
    }

    [Fact]
    public void ALongFrameTurnsOneCardOnly()
    {
        using var table = TableDriver.Open();
        table.Game.Random.Enqueue(1, 10, 20, 30, 40);
        table.Press("deli");

        // A three-second frame covers fifteen intervals of a fifth of a second, yet it may turn
        // one card only; after three such frames the third card is up and the fourth is not.
        table.Game.Frames(1, 3f);
        Assert.Equal(1, table.Table.shown.Sum());
        table.Game.Frames(2, 3f);
        Assert.Equal(1, table.Table.shown[2]);
        Assert.Equal(0, table.Table.shown[3]);
    }

    [Fact]
    public void ADealWithEqualCodesRedealsEveryUnheldPosition()
    {
        using var table = TableDriver.Open();
        // The first five codes contain 5 twice, so the whole set is dropped and the next five are
        // used.
        table.Game.Random.Enqueue(5, 9, 5, 13, 17, 21, 25, 29, 33, 37);

        table.Press("deli");

        Assert.Equal([21, 25, 29, 33, 37], table.Table.kartica);
        // Five turns take one second; the extra twentieth makes sure the holds are open before
        // they are set.
        table.Game.Wait(1.05);
        table.HoldOnly(1, 3);
        // The new second card equals the held first: the three unheld positions are all drawn again.
        table.Draw("6c Ks 4c Ad 2c 3c");
        // 6c is code 21, the same as the held first card, so Ks and 4c are thrown away with it and
        // Ad, 2c, 3c (codes 2, 5, 9) fill the gaps.
        Assert.Equal([21, 2, 29, 5, 9], table.Table.cards);
    }

    [Fact]
    public void TheDrawTurnsUnheldCardsDownAndDealsThemAFifthOfASecondLater()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
        table.DealFirst("Ah Ad 7c 9s 2h");
        table.HoldOnly(1, 2);
        table.Game.Random.Enqueue(TableDriver.Code("3c"), TableDriver.Code("4c"), TableDriver.Code("5c"));

        table.Press("drugodeljenje");

        // Held cards keep their faces while the three others show the back, Image53, at once.
        Assert.Equal(["Image3", "Image2", "Image53", "Image53", "Image53"], Enumerable.Range(1, 5).Select(position => table.Game.Node($"button{position}").Picture!.Name));
        Assert.False(table.Shown("draw"));
        Assert.All(Enumerable.Range(1, 5), position => Assert.False(table.Shown($"hold_{position}")));
        var frames = 0;
        // Counts frames until the new code replaces 7c; the cap of 20 makes a draw that does not
        // come fail the count below instead of hanging.
        for (; frames < 20 && table.Table.cards[2] == TableDriver.Code("7c"); frames++)
        {
            table.Game.Frames(1);
        }

        // A fifth of a second is twelve frames of 1/60 s.
        Assert.Equal(12, frames);
        Assert.Equal(TableDriver.Code("3c"), table.Table.cards[2]);
        // The code arrives one frame before the card turns, so code and face-up flag have to be
        // checked separately.
        Assert.Equal(0, table.Table.shown[2]);
        table.Game.Frames(1);
        Assert.Equal(1, table.Table.shown[2]);
        table.Game.Wait(0.4);
        Assert.Equal("HIGH PAIR", table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        Assert.True(table.Shown("gamble"));
    }

    [Fact]
    public void AllFiveHeldEvaluatesAtOnceWithoutTheDrawSound()
    {
        using var table = TableDriver.Open();
        table.DealFirst("5c 6c 7c 8c 9c");
        int[] Dealt() => [.. table.Table.cards];
        var dealt = Dealt();
        var soundsBefore = table.Game.Sounds.Played.Count;

        table.Press("drugodeljenje");

        Assert.True(table.Shown("gamble"));
        Assert.Equal(1, table.Game.Prefs.GetInt(PrefKeys.StreetFlush));
        // Only the win sound: no deal clip at the draw, and no delayed deal that redeals or reveals later.
        var atTheDraw = table.Game.Sounds.Played.Skip(soundsBefore).ToList();
        Assert.NotEmpty(atTheDraw);
        Assert.All(atTheDraw, sound => Assert.Equal("pobeda", sound));
        // Sixty frames give a delayed deal ample time to appear, had one been started.
        table.Game.Frames(60);
        Assert.Equal(dealt, Dealt());
        Assert.Equal(atTheDraw, table.Game.Sounds.Played.Skip(soundsBefore));
    }

    [Fact]
    public void ALostDrawHidesTheControlsAndTheTableIsReadyASecondLater()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
        table.DealFirst("2c 5d 7h 9s Tc");
        table.Game.Random.Enqueue(TableDriver.Code("3s"));
        table.HoldOnly(2, 3, 4, 5);
        table.Press("drugodeljenje");
        // Stops at the very frame that turns the last card, because the one-second wait measured
        // below starts there. Overrunning it would spoil the count of 59 and 1.
        for (var frame = 0; frame < 30 && !(table.Table.cards[0] == TableDriver.Code("3s") && table.Table.shown[0] == 1); frame++)
        {
            table.Game.Frames(1);
        }

        Assert.Equal(TableDriver.Code("3s"), table.Table.cards[0]);
        Assert.False(table.Shown("deal"));
        Assert.False(table.Shown("plusulog"));
        Assert.False(table.Shown("minusulog"));
        Assert.False(table.Shown("gamble"));
        Assert.Equal(0, table.Table.z);
        // One second is sixty frames of 1/60 s.
        table.Game.Frames(59);
        Assert.False(table.Shown("deal"));
        table.Game.Frames(1);
        Assert.True(table.Shown("deal"));
        Assert.True(table.Shown("plusulog"));
        Assert.All(Enumerable.Range(1, 5), position => Assert.Equal("Image53", table.Game.Node($"button{position}").Picture?.Name));
        Assert.Equal(0, table.Game.Prefs.GetInt(PrefKeys.Par));
    }

    [Fact]
    public void HoldTogglesActOnlyBetweenTheDealAndTheDraw()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));

        table.Press("zdrazitrecu");
        Assert.Empty(table.Held);

        table.DealFirst("2c 5d 7h 9s Tc");
        table.Press("zdrazitrecu");
        table.Press("zdraziprvu");
        Assert.Equal([1, 3], table.Held);
        table.Press("zdrazitrecu");
        Assert.Equal([1], table.Held);

        // One card is held, so four are drawn. The hand loses, and the wait passes the second
        // after which DEAL returns, when taps on cards must have no effect again.
        table.Draw("3s 4s 6s 8s");
        table.Game.Wait(1.1);
        table.Press("zdraziprvu");
        Assert.Empty(table.Held);
    }

    /// <summary>
    /// The first tap on the ace at position 2 changes nothing; the second lets go of that card
    /// alone and leaves position 4 held.
    /// </summary>
    [Fact]
    public void TheFirstTapOnACardAutoHoldHeldKeepsItHeld()
    {
        using var table = TableDriver.Open();
        table.DealFirst("9c Ad 3h Ah 7s");

        table.Press("zdrazidrugu");
        Assert.Equal([2, 4], table.Held);
        table.Press("zdrazidrugu");
        Assert.Equal([4], table.Held);
    }

    [Fact]
    public void EveryControlInEveryStateDoesOnlyWhatTheStateAllows()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
        string[] controls = ["deli", "drugodeljenje", "gambler", "zdraziprvu", "zdrazidrugu", "zdrazitrecu", "zdrazicetvrtu", "zdrazipetu"];

        // Dealing: only the holds and the bet clicks answer.
        table.Game.Random.Enqueue(1, 2, 20, 30, 40);
        table.Press("deli");
        // Engine.Press gives back something other than null when the press is refused, which lets
        // a test try a control that is not on offer.
        Assert.NotNull(table.Game.Engine.Press("deli"));
        Assert.NotNull(table.Game.Engine.Press("drugodeljenje"));
        Assert.NotNull(table.Game.Engine.Press("gambler"));
        table.Press("povecajulog");
        // The bet click is accepted during the deal but must not change the bet of a round already
        // staked.
        Assert.Equal("10", table.Game.Node("ulogtxt").Text);

        // Holding: draw is offered; deal and gamble are not.
        table.Game.Wait(1.05);
        Assert.NotNull(table.Game.Engine.Press("deli"));
        Assert.NotNull(table.Game.Engine.Press("gambler"));
        // Codes 1 and 2 are the aces of clubs and diamonds, so three kings complete a full house.
        table.HoldOnly(1, 2);

        // Won: only the gamble and the bet buttons.
        table.Draw("Kc Kd Ks");
        Assert.Equal("FULL HOUSE", table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        foreach (var control in controls.Except(["gambler"]))
        {
            // The result is dropped because refused and ignored presses are equally fine; what
            // counts is the state checked afterwards.
            _ = table.Game.Engine.Press(control);
        }

        Assert.Empty(table.Held);
        // 500 less the stake of 10: the win is not yet added to the credit while the gamble is on
        // offer.
        Assert.Equal(490, table.Game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(1, table.Game.Prefs.GetInt(PrefKeys.FullHouse));
        table.Press("gambler");
        Assert.Equal(GameScreens.Gamble, table.Game.Screen.BuildIndex);
    }
}
