/*
 * Plays a first game to a chosen point, ends it through Relaunch and checks the second game, which
 * is launched over the values the first one left and is already at the table when it is returned.
 * Hands are played through TableDriver, while double-ups start from Open over a prepared Store.
 * Cards given to Relaunch are queued before the table opens, so whatever the recall deals anew
 * comes from them. Build index 1 is the table and 2 the double-up screen, which shows where the
 * recall led.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Script;
using Lorvanta.Tests.Table;
using static Lorvanta.Tests.Gamble.GambleScreen;
using static Lorvanta.Tests.Recall.Relaunching;

namespace Lorvanta.Tests.Recall;

/// <summary>
/// A game ended in the middle (a quit stores what the screen settles, a kill only what the last step wrote) comes
/// back at the next opening of the table where it stood, and the coins, score and statistics are those of the rules.
/// </summary>
public sealed class RecallTests
{
    /// <summary>
    /// Lists the picture names of button1 up to the count, in position order; a position without a
    /// picture makes the test fail with an exception.
    /// </summary>
    private static string[] Pictures(HeadlessGame game, int count) =>
        [.. Enumerable.Range(1, count).Select(position => game.Node($"button{position}").Picture!.Name)];

    private static bool Shown(HeadlessGame game, string node) => game.Node(node).ActiveInHierarchy;

    /// <summary>
    /// Card 5 is held besides the pair of kings, which the automatic hold would not do, so the
    /// holds must come from the store and not from a new evaluation. The credit must stay at 490:
    /// taking the stake of 10 a second time would give 480.
    /// </summary>
    [Theory]
    [InlineData(Ending.Quit)]
    [InlineData(Ending.Kill)]
    public void AHandBetweenDealAndDrawComesBackFaceUpWithItsHoldsAndDraw(Ending ending)
    {
        var table = TableDriver.Open();
        table.DealFirst("Ks Kd 5c 8h 2s");
        table.HoldOnly(1, 2, 5);
        var faces = Pictures(table.Game, 5);

        using var game = Relaunch(table.Game, ending);

        Assert.Equal(1, game.Screen.BuildIndex);
        Assert.Equal(faces, Pictures(game, 5));
        Assert.Equal([true, true, false, false, true], Enumerable.Range(1, 5).Select(p => Shown(game, $"hold_{p}")));
        Assert.True(Shown(game, "draw"));
        Assert.False(Shown(game, "deal"));
        Assert.Equal(490, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal("490", game.Node("stanje").Text);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Reklama));

        // Two cards suffice, as only positions 3 and 4 are not held. The hand ends as Ks Kd 5d 8c
        // 2s, a high pair paying 1 x 10; the win waits to be gambled or collected, so the credit
        // does not move.
        game.Random.Enqueue(TableDriver.Code("5d"), TableDriver.Code("8c"));
        Assert.Null(game.Engine.Press("drugodeljenje"));
        game.Wait(1);

        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Par));
        Assert.Equal(("HIGH PAIR", 10), (game.Prefs.GetString(PrefKeys.Dobitnistring), game.Prefs.GetInt(PrefKeys.Ulog)));
        Assert.True(Shown(game, "gamble"));
        Assert.Equal(490, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Reklama));
    }

    /// <summary>
    /// The kill comes half a second after the deal, before the cards have finished turning. The
    /// relaunched game must show them open and hold the two kings itself. Par stays 0 because a
    /// hand is counted only after its draw.
    /// </summary>
    [Fact]
    public void AHandKilledWhileItsCardsTurnComesBackEvaluatedWithItsAutoHold()
    {
        var table = TableDriver.Open();
        table.Game.Random.Enqueue(new[] { "Ks", "Kd", "5c", "8h", "2s" }.Select(TableDriver.Code));
        table.Press("deli");
        table.Game.Wait(0.5);

        using var game = Relaunch(table.Game, Ending.Kill);

        Assert.Equal(new[] { "Ks", "Kd", "5c", "8h", "2s" }.Select(card => $"Image{TableDriver.Code(card)}"), Pictures(game, 5));
        Assert.Equal([true, true, false, false, false], Enumerable.Range(1, 5).Select(p => Shown(game, $"hold_{p}")));
        Assert.True(Shown(game, "draw"));
        Assert.Equal(490, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Par));
    }

    [Theory]
    // frames after DRAW before the kill: none (the new cards not dealt yet), and some (dealt and turning)
    [InlineData(0)]
    [InlineData(20)]
    public void ADrawCutShortIsFinishedOnceAtTheNextOpening(int frames)
    {
        var table = TableDriver.Open();
        table.DealFirst("Ks Kd 5c 8h 2s");
        table.HoldOnly(1, 2);
        table.Game.Random.Enqueue(new[] { "Kh", "8c", "3d" }.Select(TableDriver.Code));
        table.Press("drugodeljenje");
        table.Game.Frames(frames);

        // Cards the draw had not dealt are dealt anew; cards it had dealt stay.
        using var game = Relaunch(table.Game, Ending.Kill, [.. new[] { "Kc", "9c", "3h" }.Select(TableDriver.Code)]);
        game.Wait(1);

        // Without a frame the queued Kh is lost with the first game and the recall deals Kc; after
        // 20 frames Kh was already stored and must stay. Either way it makes three kings, so the
        // win of 3 x 10 and the statistics are the same and only the cards tell the cases apart.
        var three = frames == 0 ? "Kc" : "Kh";
        Assert.Equal(TableDriver.Code(three), game.Component<CardScript>().cards[2]);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Triling));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Par));
        Assert.Equal(("THREE OF A KIND", 30), (game.Prefs.GetString(PrefKeys.Dobitnistring), game.Prefs.GetInt(PrefKeys.Ulog)));
        Assert.True(Shown(game, "gamble"));
        Assert.Equal(490, game.Prefs.GetInt(PrefKeys.Kredit));
        // The recall keeps the hand once, as dealt, held and finished, from what the store kept of the draw.
        var kept = Assert.Single(HandRecall.Read(game.Prefs));
        Assert.Equal(new[] { "Ks", "Kd", "5c", "8h", "2s" }.Select(TableDriver.Code), kept.Dealt);
        // The lowest bit stands for position 1, so 0b00011 means that cards 1 and 2 were held.
        Assert.Equal(0b00011, kept.Held);
        Assert.Equal(new[] { "Ks", "Kd", three, frames == 0 ? "9c" : "8c", frames == 0 ? "3h" : "3d" }.Select(TableDriver.Code), kept.Final);
        Assert.Equal((PayingHand.ThreeOfAKind, 30), (kept.Hand, kept.Won));
    }

    /// <summary>
    /// The win was counted when the draw ended, so Triling must still be 1 after the relaunch, not
    /// 2. Pressing gambler then shows that the recalled 30 is the real stake of the double-up and
    /// not just the text of the banner.
    /// </summary>
    [Theory]
    [InlineData(Ending.Quit)]
    [InlineData(Ending.Kill)]
    public void AWinWaitingForDoubleUpIsOfferedAgainWithItsAmountAndCountedOnce(Ending ending)
    {
        var table = TableDriver.Open();
        table.DealFirst("Ks Kd 5c 8h 2s");
        table.HoldOnly(1, 2);
        table.Draw("Kh 8c 3d");

        using var game = Relaunch(table.Game, ending, Low);

        Assert.True(Shown(game, "gamble"));
        Assert.True(Shown(game, "collectHint"));
        Assert.True(Shown(game, "trilingdobitni"));
        Assert.EndsWith("30", game.Node("trilingdobitni").Text, StringComparison.Ordinal);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Triling));
        Assert.Equal(490, game.Prefs.GetInt(PrefKeys.Kredit));

        Assert.Null(game.Engine.Press("gambler"));
        Assert.Equal(30, game.Manager().dobitakint);
    }

    /// <summary>
    /// The stake goes from 40 to 80 on the high card and to 320 on the joker, which pays fourfold.
    /// The score grows by 1 and 20 from 5 to 26, and must not grow again on recall.
    /// </summary>
    [Theory]
    [InlineData(Ending.Quit)]
    [InlineData(Ending.Kill)]
    public void ADoubleUpAfterARightGuessComesBackAtItsPositionWithItsStakeAndTheCardsPlayed(Ending ending)
    {
        var first = Open(Store(ulog: 40, kredit: 500, score: 5), High, Joker, Low);
        first.Guess(higher: true);
        first.Guess(higher: false);
        first.Frames(3);
        // Positions 3 to 10 are still marked as not played in the store, which is why the recall
        // may deal them anew without changing a card the player has seen.
        Assert.Equal(Enumerable.Repeat(InPlayKeys.NotPlayed, 8), Enumerable.Range(3, 8).Select(n => first.Prefs.GetInt(InPlayKeys.Played(n))));

        using var game = Relaunch(first, ending, Low, Low, Low, Low, Low, Low, Low, Low, Low, Low);

        Assert.Equal(2, game.Screen.BuildIndex);
        var manager = game.Manager();
        Assert.Equal((3, 320), (manager.kartazadupliranje, manager.dobitakint));
        Assert.Equal("320", game.Node("dobitakintstring").Text);
        Assert.Equal((5 + 1 + 20, 500), (game.Prefs.GetInt(PrefKeys.Score), game.Prefs.GetInt(PrefKeys.Kredit)));
        Assert.Equal(["Image30", "Image54", "Image53"], Pictures(game, 3));
        Assert.True(Shown(game, "k3") && !Shown(game, "k1") && !Shown(game, "k2"));
        Assert.True(Shown(game, "GOveca") && Shown(game, "GOpola") && !Shown(game, "GOdeli"));

        // The card of position 3 was not played: it is dealt anew.
        Assert.Equal(Low, manager.duplanje[2]);
        game.Guess(higher: false);
        Assert.Equal(640, manager.dobitakint);
    }

    /// <summary>
    /// An odd stake splits unevenly: of 7, integer division leaves 3 in play and 4 go to the
    /// credit; of 60001, 30000 stay and 30001 go. The total must be the same wherever the transfer
    /// was cut, so coins already moved are neither lost nor paid twice.
    /// </summary>
    [Theory]
    // stake, frames of the transfer run before the end
    [InlineData(102, 0)]
    [InlineData(102, 3)]
    [InlineData(7, 2)]
    [InlineData(60001, 40)]
    public void ATakeHalfCutShortCreditsItsWholeHalf(int stake, int frames)
    {
        var first = Open(Store(ulog: stake, kredit: 500));
        Assert.Null(first.Engine.Press("polovina"));
        first.Frames(frames);

        using var game = Relaunch(first, Ending.Kill);

        Assert.Equal(2, game.Screen.BuildIndex);
        Assert.Equal(500 + stake - (stake / 2), game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(stake / 2, game.Manager().dobitakint);
        Assert.True(Shown(game, "GOveca") && Shown(game, "GOpola"));
        Assert.Equal(0, game.Prefs.GetInt(InPlayKeys.Transfer));

        // Recalled once: the next launch finds the credit as it is.
        using var again = Relaunch(game, Ending.Kill);
        Assert.Equal(500 + stake - (stake / 2), again.Prefs.GetInt(PrefKeys.Kredit));
    }

    /// <summary>
    /// Guessing higher on a low card loses the run. The kill follows at once, before going back to
    /// the table, so the loss itself must already have cleared the stored run.
    /// </summary>
    [Fact]
    public void ARunThatEndedLeavesNothingToRecall()
    {
        var first = Open(Store(ulog: 40), Low);
        first.Guess(higher: true);

        using var game = Relaunch(first, Ending.Kill);

        Assert.Equal(1, game.Screen.BuildIndex);
        Assert.True(Shown(game, "deal"));
    }

    [Theory]
    // the tenth card, guess higher, what COLLECT banks after the relaunch: a win credited the stake, a tie did not
    [InlineData(High, true, 0)]
    [InlineData(Tie, true, 10)]
    [InlineData(Tie, false, 10)]
    public void TheTenthCardsRewardWaitingToBeCollectedComesBackWithItsPanel(int tenth, bool higher, int banked)
    {
        var first = Open(Store(ulog: 10, kredit: 500), At(10, tenth));
        // Ties leave the stake at 10, so the tenth card is reached with the amount the tie cases
        // expect COLLECT to bank.
        first.TieUntil(10);
        first.Guess(higher);
        // Credit and score are read before the relaunch, so a reward or a stake given again by the
        // recall would show as a difference.
        var credit = first.Prefs.GetInt(PrefKeys.Kredit);
        var score = first.Prefs.GetInt(PrefKeys.Score);

        using var game = Relaunch(first, Ending.Kill);

        Assert.Equal(2, game.Screen.BuildIndex);
        Assert.True(Shown(game, "Extranagrada"));
        Assert.Equal(credit, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Null(game.Engine.Press("deljenje"));
        Assert.Equal(credit + banked, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(score, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal((int)InPlayStage.None, game.Prefs.GetInt(InPlayKeys.Stage));
    }

    /// <summary>
    /// Checks the store of the same game, with no relaunch: the button back to the table must leave
    /// the stage at None and offer a new deal.
    /// </summary>
    [Fact]
    public void GoingBackToTheTableEndsTheRunForGood()
    {
        var first = Open(Store(ulog: 40), Low);
        first.Guess(higher: true);
        Assert.Null(first.Engine.Press("deli"));

        Assert.Equal((int)InPlayStage.None, first.Prefs.GetInt(InPlayKeys.Stage));
        Assert.True(Shown(first, "deal"));
        // Relaunch disposes the first game in the other tests; here nothing else does.
        first.Dispose();
    }
}
