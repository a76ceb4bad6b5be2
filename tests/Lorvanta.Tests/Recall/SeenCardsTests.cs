using Lorvanta.Engine.Headless;
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;
using static Lorvanta.Tests.Recall.Relaunching;

namespace Lorvanta.Tests.Recall;

/// <summary>
/// A double-up card the player has seen (played, through the free look or a paid hint) is kept with the run, so
/// a quit or a kill cannot swap it; only cards nobody has seen are dealt anew, and the store names no other.
/// </summary>
public sealed class SeenCardsTests
{
    // Dealt at the relaunch for the cards nobody has seen: all low, unlike the first launch's.
    private static readonly int[] Redealt = [.. Enumerable.Repeat(Low, 10)];

    public enum Look
    {
        FreeLook,
        PaidHint,
    }

    public static TheoryData<Look, int, int, Ending> Looks => new()
    {
        // how the card was seen, its position, right guesses played before the look, how the game ended
        { Look.FreeLook, 1, 0, Ending.Kill },
        { Look.FreeLook, 1, 0, Ending.Quit },
        { Look.PaidHint, 1, 0, Ending.Kill },
        { Look.PaidHint, 3, 2, Ending.Kill },
        { Look.PaidHint, 3, 2, Ending.Quit },
        { Look.PaidHint, 7, 2, Ending.Kill },
        { Look.PaidHint, 10, 0, Ending.Kill },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void ACardSeenComesBackTheSameAfterARelaunchAndOnlyUnseenCardsAreDealtAnew(Look look, int position, int played, Ending ending)
    {
        // High cards to play, the tie to look at: after the relaunch every unseen card is low instead.
        int[] cards = [.. Enumerable.Range(1, 10).Select(n => n == position ? Tie : High)];
        var first = Open(Unlocked(Store(ulog: 40, kredit: 500)), cards);
        for (var n = 0; n < played; n++)
        {
            first.Guess(higher: true);
        }

        Assert.Null(first.Engine.Press(look == Look.FreeLook ? "promocija" : $"helpbtn{position}"));
        Assert.True(first.Shown($"HelpSlika{position}"));
        var face = first.Image($"Help{position}");
        AssertStoreNamesOnlySeenCards(first, played, position);

        using var game = Relaunch(first, ending, Redealt);

        Assert.Equal(2, game.Screen.BuildIndex);
        var manager = game.Manager();
        Assert.Equal((played + 1, 40 << played), (manager.kartazadupliranje, manager.dobitakint));
        Assert.Equal(Tie, manager.duplanje[position - 1]);
        Assert.True(game.Shown($"HelpSlika{position}"));
        Assert.Equal(face, game.Image($"Help{position}"));
        Assert.Equal("Image53", game.Image($"button{position}"));
        for (var n = 1; n <= 10; n++)
        {
            Assert.Equal(n <= played ? High : n == position ? Tie : Low, manager.duplanje[n - 1]);
        }

        // The card seen is the card played: guessed as it was seen, the tie keeps the stake.
        for (var n = played + 1; n < position; n++)
        {
            game.Guess(higher: false);
        }

        var stake = manager.dobitakint;
        game.Guess(higher: true);
        Assert.Equal((position + 1, stake), (manager.kartazadupliranje, manager.dobitakint));
    }

    [Fact]
    public void AHintedCardPlayedAfterTheHintComesBackFaceUpWithItsHintGone()
    {
        var first = Open(Unlocked(Store(ulog: 40)), High, High, High);
        Assert.Null(first.Engine.Press("helpbtn2"));
        first.Guess(higher: true);
        first.Guess(higher: true);

        using var game = Relaunch(first, Ending.Kill, Redealt);

        Assert.Equal(3, game.Manager().kartazadupliranje);
        Assert.Equal($"Image{High}", game.Image("button2"));
        Assert.False(game.Shown("HelpSlika2"));
        Assert.Equal(Low, game.Manager().duplanje[2]);
    }

    [Fact]
    public void AHintPressThatEndsAtThePayPanelKeepsNoCard()
    {
        var first = Open(Store(ulog: 40), High, Tie);
        Assert.Null(first.Engine.Press("helpbtn2"));
        Assert.True(first.Shown("plati"));

        Assert.Equal(InPlayKeys.NotPlayed, first.Prefs.GetInt(InPlayKeys.Seen(2)));
        using var game = Relaunch(first, Ending.Kill, Redealt);
        Assert.Equal(Low, game.Manager().duplanje[1]);
    }

    [Fact]
    public void AStoreOfAnEarlierVersionWithoutSeenCardsDealsThemAnewNotAsJokers()
    {
        var first = Open(Store(ulog: 40), High);
        first.Guess(higher: true);
        foreach (var n in Enumerable.Range(1, 10))
        {
            first.Prefs.DeleteKey(InPlayKeys.Seen(n));
        }

        using var game = Relaunch(first, Ending.Kill, Redealt);

        Assert.Equal(Enumerable.Repeat(Low, 9), game.Manager().duplanje.Skip(1));
        Assert.False(game.Shown("HelpSlika5"));
    }

    private static Lorvanta.Engine.Storage.PreferenceStore Unlocked(Lorvanta.Engine.Storage.PreferenceStore store)
    {
        store.SetInt(PrefKeys.platioHelp, 1);
        store.SetInt(PrefKeys.brojacPromo, 11);
        return store;
    }

    /// <summary>The store holds the cards played and the one looked at, and no other card of the run.</summary>
    private static void AssertStoreNamesOnlySeenCards(HeadlessGame game, int played, int looked)
    {
        for (var n = 1; n <= 10; n++)
        {
            Assert.Equal(n <= played ? High : InPlayKeys.NotPlayed, game.Prefs.GetInt(InPlayKeys.Played(n)));
            Assert.Equal(n == looked ? Tie : InPlayKeys.NotPlayed, game.Prefs.GetInt(InPlayKeys.Seen(n)));
        }
    }
}
