/*
 * Checks what one guess does to the stake, score, credit, sounds, pictures and visible controls,
 * first at positions one to nine and then at the tenth card, where the run is paid out. The tables
 * place one card at the position under test, with ties before it, so that the run arrives there
 * with the opening stake of 20 and no points. The remaining tests cover guesses made while an
 * earlier count-up is still running, guesses after the run is over, and labels that stake nothing.
 * Stake changes below the tenth card are counted up over frames, so those tests settle the game
 * before reading the text.
 */
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Gamble;

public sealed class GuessOutcomeTests
{
    /// <summary>
    /// The rows mark the borders of the card codes: 1 to 24 win as lower, 29 to 52 win as higher,
    /// and 25 to 28 tie, keeping the stake and scoring nothing. Code 0 wins in both directions,
    /// makes 80 out of 20 and scores 20, while a plain win doubles the stake and scores its
    /// position. A loss clears the stake and does not advance the position. The sounds depend on
    /// position and direction, as the lower wins at position six show.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, string[], int> PositionsOneToNine => new()
    {
        // position, code, higher, stake after (from 20), score gained, sounds, next position
        { 1, 30, true, 40, 1, ["pobeda1"], 2 },
        { 1, 24, false, 40, 1, ["pobeda1"], 2 },
        { 2, 52, true, 40, 2, ["pobeda1"], 3 },
        { 2, 1, false, 40, 2, ["pobeda1"], 3 },
        { 3, 0, true, 80, 20, ["pobeda1"], 4 },
        { 3, 0, false, 80, 20, ["pobeda1", "pobeda1"], 4 },
        { 5, 0, false, 80, 20, ["pobeda1", "pobeda1"], 6 },
        { 6, 12, false, 40, 6, ["pobeda"], 7 },
        { 6, 0, false, 80, 20, ["pobeda", "pobeda1"], 7 },
        { 6, 40, true, 40, 6, ["pobeda1"], 7 },
        { 9, 29, true, 40, 9, ["pobeda1"], 10 },
        { 4, 28, true, 20, 0, [], 5 },
        { 4, 25, false, 20, 0, [], 5 },
        { 7, 27, true, 20, 0, [], 8 },
        { 2, 52, false, 0, 0, ["promasaj"], 2 },
        { 2, 1, true, 0, 0, ["promasaj"], 2 },
        { 8, 24, true, 0, 0, ["promasaj"], 8 },
        { 9, 29, false, 0, 0, ["promasaj"], 9 },
    };

    [Theory]
    [MemberData(nameof(PositionsOneToNine))]
    public void EachOutcomeAtPositionsOneToNine(int position, int code, bool higher, int stake, int points, string[] sounds, int next)
    {
        using var game = Open(At(position, code));
        game.TieUntil(position);
        // Counting from here limits the comparison to the sounds of the guess under test.
        var before = game.Sounds.Played.Count;

        game.Guess(higher);
        game.Settle();

        var manager = game.Manager();
        var lost = stake == 0;
        Assert.Equal(sounds, game.Sounds.Played.Skip(before));
        Assert.Equal(next, manager.kartazadupliranje);
        Assert.Equal(stake, manager.dobitakint);
        Assert.Equal(stake.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Node("dobitakintstring").Text);
        Assert.Equal(points, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Node("score").Text);
        // A win before the tenth card raises only the stake; credit stays at its opening 500.
        Assert.Equal(500, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(code == 0 ? "Image54" : $"Image{code}", game.Image($"button{position}"));
        // The next card must still show its back, even after a win makes it the current one.
        Assert.Equal("Image53", game.Image($"button{position + 1}"));
        Assert.Equal(!lost, game.Shown($"k{position + 1}"));
        Assert.Equal(!lost, game.Shown("GOveca"));
        Assert.Equal(!lost, game.Shown("GOmanja"));
        Assert.Equal(!lost, game.Shown("GOpola"));
        Assert.Equal(lost, game.Shown("GOdeli"));
        Assert.False(game.Shown($"HelpBtn{position}"));
        Assert.Equal(!lost, game.Shown($"HelpBtn{position + 1}"));
        Assert.False(game.Shown("Extranagrada"));
    }

    /// <summary>
    /// Reaching this card without losing pays 10000, and a win also credits the new stake at once:
    /// a joker gives 500 + 80 + 10000 = 10580. The two ties keep 20 at stake, but the one guessed
    /// higher leaves the guess controls up and the one guessed lower shows GOdeli.
    /// </summary>
    public static TheoryData<int, bool, int, int, string[], bool, bool> TenthCard => new()
    {
        // code, higher, stake after (from 20), credit after (from 500), sounds, guess controls shown, GOdeli shown
        { 40, true, 40, 500 + 40 + 10000, ["pobeda"], false, true },
        { 12, false, 40, 500 + 40 + 10000, ["pobeda1"], false, true },
        { 0, true, 80, 500 + 80 + 10000, ["pobeda"], false, true },
        { 0, false, 80, 500 + 80 + 10000, ["pobeda1", "pobeda1"], false, true },
        { 26, true, 20, 500 + 10000, [], true, false },
        { 25, false, 20, 500 + 10000, [], false, true },
        { 5, true, 0, 500, ["promasaj"], false, true },
        { 33, false, 0, 500, ["promasaj"], false, true },
    };

    [Theory]
    [MemberData(nameof(TenthCard))]
    public void EachOutcomeAtTheTenthCard(int code, bool higher, int stake, int credit, string[] sounds, bool guessesShown, bool backShown)
    {
        using var game = Open(At(10, code));
        game.TieUntil(10);
        var before = game.Sounds.Played.Count;

        // There is no settling here: the stake, its text and the credit must be final as soon as
        // the guess returns.
        game.Guess(higher);

        var manager = game.Manager();
        // Credit alone tells a loss, since a win or tie adds at least 10000. A changed stake then
        // separates a win from a tie.
        var loss = credit == 500;
        var won = stake != 20 && !loss;
        Assert.Equal(sounds, game.Sounds.Played.Skip(before));
        Assert.Equal(loss ? 10 : 11, manager.kartazadupliranje);
        Assert.Equal(stake, manager.dobitakint);
        Assert.Equal(stake.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Node("dobitakintstring").Text);
        Assert.Equal(credit, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(credit, manager.iznoskredita);
        // A joker earns the same 10 points as a plain win here, not the 20 it earns at earlier
        // positions; the 1000 comes with the reward.
        Assert.Equal((won ? 10 : 0) + (loss ? 0 : 1000), game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(!loss, game.Shown("Extranagrada"));
        Assert.Equal(guessesShown, game.Shown("GOveca"));
        Assert.Equal(guessesShown, game.Shown("GOmanja"));
        Assert.Equal(guessesShown, game.Shown("GOpola"));
        Assert.Equal(backShown, game.Shown("GOdeli"));
        Assert.False(game.Shown("HelpBtn9"));
        Assert.False(game.Shown("HelpBtn10"));
        Assert.Equal(code == 0 ? "Image54" : $"Image{code}", game.Image("button10"));

        // Later frames must not let a count-up change the settled stake.
        game.Frames(5);
        Assert.Equal(stake, manager.dobitakint);
    }

    [Fact]
    public void AfterATieAtTheTenthCardTheGuessControlsStayButDoNothing()
    {
        using var game = Open(At(10, Tie));
        game.TieUntil(10);
        game.Guess(higher: true);
        // Taken after the tie, so the comparison shows that the two extra guesses leave the tenth
        // card's history entry alone.
        var history = game.Prefs.GetInt(PrefKeys.Istorija(10));
        var sounds = game.Sounds.Played.Count;

        game.Guess(higher: true);
        game.Guess(higher: false);

        Assert.Equal(11, game.Manager().kartazadupliranje);
        Assert.Equal(20, game.Manager().dobitakint);
        Assert.Equal(10500, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(history, game.Prefs.GetInt(PrefKeys.Istorija(10)));
        Assert.Equal(sounds, game.Sounds.Played.Count);
    }

    [Fact]
    public void ALossDuringACountUpKeepsTheStakeLost()
    {
        // The first guess starts a count-up from 20 to 40 and the second loses on the low card. A
        // count-up left running would write coins back over the 0, and the extra frames after
        // settling would reveal a late write.
        using var game = Open(High, Low);
        game.Guess(higher: true);
        game.Frames(2);

        game.Guess(higher: true);
        game.Settle();
        game.Frames(3);

        Assert.Equal(0, game.Manager().dobitakint);
        Assert.Equal("0", game.Node("dobitakintstring").Text);
    }

    [Fact]
    public void ATenthCardWinDuringACountUpPaysAndShowsTheDoubledStake()
    {
        // The win at position nine makes 40 and its count-up gets no frame before the tenth card
        // is guessed. The payment must therefore use the full 80 and not a value partly counted.
        using var game = Open([.. Enumerable.Repeat(Tie, 8), High, High]);
        game.TieUntil(9);
        game.Guess(higher: true);

        game.Guess(higher: true);
        game.Frames(20);

        Assert.Equal(80, game.Manager().dobitakint);
        Assert.Equal("80", game.Node("dobitakintstring").Text);
        Assert.Equal(500 + 80 + 10000, game.Prefs.GetInt(PrefKeys.Kredit));
    }

    /// <summary>
    /// The lower-case row shows that the label is matched by exact case, since "TWO PAIRS" does
    /// stake the stored win.
    /// </summary>
    [Theory]
    [InlineData("POCETNI")]
    [InlineData("")]
    [InlineData("two pairs")]
    [InlineData("ROYAL FLUSH")]
    public void ALabelThatIsNoPayingHandStakesNothingButTheRunStillScores(string label)
    {
        using var game = Open(Store(ulog: 500, label: label), High, 0);

        Assert.Equal(0, game.Manager().dobitakint);
        Assert.Equal(label, game.Node("dobitnistrin").Text);
        game.Guess(higher: true);
        game.Guess(higher: false);
        game.Settle();

        Assert.Equal(0, game.Manager().dobitakint);
        Assert.Equal("0", game.Node("dobitakintstring").Text);
        // The plain win at position one scores 1 and the joker at position two scores 20, even
        // with nothing at stake.
        Assert.Equal(1 + 20, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(500, game.Prefs.GetInt(PrefKeys.Ulog));
    }
}
