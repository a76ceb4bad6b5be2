/*
 * Checks the marks laid over played cards, the controls that vanish when a run ends, the counters
 * after the tenth card and the history switches. Tests open the gamble screen with fixed cards,
 * guess or press, and then ask which nodes are shown. Several filter a fixed list of node names by
 * Shown, so a node that wrongly stays lit fails the test as surely as a missing one. The ways a
 * run can end are passed in as actions, which reach the opened game through a small wrapper.
 */
using System.Globalization;
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Gamble;

/// <summary>How the gamble screen shows a guess's outcome and the end of a run; none of it changes the run.</summary>
public sealed class OutcomeFeedbackTests
{
    /// <summary>
    /// Filtering this list by Shown gives the marks now visible, so comparing with a single name
    /// also proves that the other two are hidden.
    /// </summary>
    private static readonly string[] Marks = ["rightGuess", "wrongGuess", "tieGuess"];

    /// <summary>
    /// A joker guessed lower counts as right, just as a low card does.
    /// </summary>
    [Theory]
    [InlineData(High, true, "rightGuess", "CORRECT")]
    [InlineData(Low, false, "rightGuess", "CORRECT")]
    [InlineData(Joker, false, "rightGuess", "CORRECT")]
    [InlineData(Low, true, "wrongGuess", "WRONG")]
    [InlineData(High, false, "wrongGuess", "WRONG")]
    [InlineData(Tie, true, "tieGuess", "TIE")]
    public void TheCardJustPlayedCarriesTheMarkOfItsOutcome(int code, bool higher, string mark, string word)
    {
        using var game = Open(code);
        // Read before the guess, as the test needs the frame's place while k1 is still lit; the
        // mark must land on exactly these bounds.
        var frame = game.Node("k1").Bounds;

        game.Guess(higher);

        Assert.Equal([mark], Marks.Where(game.Shown));
        Assert.Equal(word, game.Node(mark + "Word").Text);
        Assert.Equal(frame, game.Node(mark + "Frame").Bounds);
        Assert.False(game.Shown("k1"));
    }

    /// <summary>
    /// Two right guesses leave one mark and only the frame of position 3. The loss there replaces
    /// the mark with wrongGuess at that card's place, and no position frame remains lit.
    /// </summary>
    [Fact]
    public void MarksAndFramesDoNotPileUpAlongTheRow()
    {
        using var game = Open(High, High, Low);
        var third = game.Node("k3").Bounds;

        game.Guess(higher: true);
        game.Guess(higher: true);

        Assert.Equal(["rightGuess"], Marks.Where(game.Shown));
        Assert.Equal(["k3"], Enumerable.Range(1, 10).Select(n => $"k{n}").Where(game.Shown));

        game.Guess(higher: true);

        Assert.Equal(["wrongGuess"], Marks.Where(game.Shown));
        Assert.Equal(third, game.Node("wrongGuessFrame").Bounds);
        Assert.DoesNotContain(Enumerable.Range(1, 10).Select(n => $"k{n}"), game.Shown);
    }

    /// <summary>
    /// Each case has a text for the failure message, the cards dealt and the steps that end the
    /// run. A tie normally lets the run go on, but one at the tenth card ends it because no
    /// position is left.
    /// </summary>
    public static TheoryData<string, int[], Action<HeadlessGameActions>> RunEnds => new()
    {
        { "a loss at the first card", [Low], play => play.Guess(true) },
        { "a loss at the fifth card", At(5, Low), play => { play.TieUntil(5); play.Guess(true); } },
        { "half of a stake of one taken", [High], play => play.Press("polovina") },
        { "a tie at the tenth card, guessed higher", At(10, Tie), play => { play.TieUntil(10); play.Guess(true); } },
        { "a win at the tenth card", At(10, High), play => { play.TieUntil(10); play.Guess(true); } },
    };

    [Theory]
    [MemberData(nameof(RunEnds))]
    public void WhenTheRunIsOverHintsAndTheFreeLookGo(string why, int[] cards, Action<HeadlessGameActions> play)
    {
        // The stake is 1 for the sake of the case that takes half, where so small a stake ends the
        // run before a card is guessed. The other cases do not depend on it.
        using var game = Open(Store(ulog: 1), cards);

        play(new HeadlessGameActions(game));

        // After a tie at the tenth card guessed higher the guess buttons stay, inert, and only the position says it is over.
        Assert.True(game.Shown("GOdeli") || game.Manager().kartazadupliranje > 10, why);
        Assert.DoesNotContain(Enumerable.Range(1, 10).Select(n => $"HelpBtn{n}"), game.Shown);
        Assert.False(game.Shown("promo"));
    }

    /// <summary>
    /// The shown counters are compared with the stored ones right after the guess, not with fixed
    /// amounts. The test therefore holds for rewards of another size but fails if the texts are
    /// refreshed only at a later opening.
    /// </summary>
    [Theory]
    [InlineData(Tie, true)]
    [InlineData(Tie, false)]
    [InlineData(High, true)]
    [InlineData(Low, false)]
    public void TheTenthCardsRewardShowsInTheCountersAtOnce(int code, bool higher)
    {
        using var game = Open(Store(ulog: 20, kredit: 500, score: 7), At(10, code));
        game.TieUntil(10);

        game.Guess(higher);

        Assert.True(game.Shown("Extranagrada"));
        Assert.Equal(game.Prefs.GetInt(PrefKeys.Kredit).ToString(CultureInfo.InvariantCulture), game.Node("kredit").Text);
        Assert.Equal(game.Prefs.GetInt(PrefKeys.Score).ToString(CultureInfo.InvariantCulture), game.Node("score").Text);
    }

    /// <summary>
    /// Range(2, 9) yields 2 to 10, so only the hint button of the position just guessed has gone.
    /// </summary>
    [Fact]
    public void WhileTheRunGoesOnTheHintsAheadStay()
    {
        using var game = Open(High);

        game.Guess(higher: true);

        Assert.Equal(Enumerable.Range(2, 9).Select(n => $"HelpBtn{n}"), Enumerable.Range(1, 10).Select(n => $"HelpBtn{n}").Where(game.Shown));
        Assert.True(game.Shown("GOveca"));
    }

    /// <summary>
    /// A stored 0 means the panel is open and 1 means it is hidden. Pressing the one switch on
    /// offer must swap the two, so both are checked before and after.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void OnlyTheHistorySwitchThatAppliesShows(int zadnji10, bool panelOpen)
    {
        var store = Store();
        store.SetInt(PrefKeys.Zadnji10, zadnji10);
        using var game = Open(store);

        Assert.Equal(panelOpen, game.Shown("zadnjih10"));
        Assert.Equal(panelOpen, game.Shown("tasteroff"));
        Assert.Equal(!panelOpen, game.Shown("tasteron"));

        game.Engine.Press(panelOpen ? "zadnjih10off" : "zadnjih10on");

        Assert.Equal(!panelOpen, game.Shown("tasteroff"));
        Assert.Equal(panelOpen, game.Shown("tasteron"));
    }

    /// <summary>The steps a case plays, written against the game the test opens.</summary>
    public sealed class HeadlessGameActions(Lorvanta.Engine.Headless.HeadlessGame game)
    {
        public void Guess(bool higher) => game.Guess(higher);

        /// <summary>
        /// Plays the positions before the given one, so the next guess falls on it: TieUntil(5)
        /// followed by Guess plays the fifth card.
        /// </summary>
        public void TieUntil(int position) => game.TieUntil(position);

        public void Press(string handler) => game.Engine.Press(handler);
    }
}
