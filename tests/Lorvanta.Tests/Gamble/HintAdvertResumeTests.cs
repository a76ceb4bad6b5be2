using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Gamble;

/// <summary>
/// The hint advert's reward reopens the double-up on the run where it stood: its stake, its position, the cards
/// played and seen, and the hints now unlocked; it never stakes the stored win again.
/// </summary>
public sealed class HintAdvertResumeTests
{
    // Cards the reopening would deal; none of them may take the place of a card already seen.
    private static readonly int[] DealtAtTheReopening = [.. Enumerable.Repeat(Low, 10)];

    /// <summary>Asks for a hint with no credits, then watches the rewarded advert to its reward.</summary>
    private static void WatchTheHintAdvert(HeadlessGame game, int position)
    {
        game.Ads.LoadAll();
        game.Frames(1);
        Assert.Null(game.Engine.Press($"helpbtn{position}"));
        Assert.True(game.Shown("plati"));
        Assert.Null(game.Engine.Press("promoNagradni"));
        game.Random.Enqueue(DealtAtTheReopening);
        Assert.True(game.Ads.Earn());
        game.Frames(1);
        Assert.True(game.Ads.Close());
        game.Frames(1);
    }

    public static TheoryData<int, int, int, int> Runs => new()
    {
        // right guesses, TAKE HALF presses, stake before the advert, credit before it (from 500)
        { 0, 0, 1000, 500 },
        { 0, 2, 250, 500 + 750 },
        { 2, 0, 4000, 500 },
        { 2, 1, 2000, 500 + 2000 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheRewardTakesUpTheRunWithItsStakePositionCardsAndUnlockedHints(int wins, int halves, int stake, int credit)
    {
        using var game = Open(Store(ulog: 1000, kredit: 500), High, High, Tie, High);
        var before = game.Manager();
        for (var n = 0; n < wins; n++)
        {
            game.Guess(higher: true);
            game.Settle();
        }

        for (var n = 0; n < halves; n++)
        {
            Assert.Null(game.Engine.Press("polovina"));
            game.Settle();
        }

        Assert.Equal((stake, credit), (before.dobitakint, game.Prefs.GetInt(PrefKeys.Kredit)));

        WatchTheHintAdvert(game, wins + 1);

        var manager = game.Manager();
        Assert.NotSame(before, manager);
        Assert.Equal((wins + 1, stake), (manager.kartazadupliranje, manager.dobitakint));
        Assert.Equal(stake.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Node("dobitakintstring").Text);
        Assert.Equal(credit, game.Prefs.GetInt(PrefKeys.Kredit));
        for (var n = 1; n <= wins; n++)
        {
            Assert.Equal($"Image{High}", game.Image($"button{n}"));
        }

        Assert.True(game.Shown("GOveca") && game.Shown("GOpola") && !game.Shown("GOdeli"));

        // Hints are unlocked: the next press shows the card of that position, which nobody had seen before.
        Assert.Null(game.Engine.Press("helpbtn3"));
        Assert.True(game.Shown("HelpSlika3"));
        Assert.Equal($"Image{Low}", game.Image("Help3"));
        Assert.Equal(10, game.Prefs.GetInt(PrefKeys.brojacPromo));
    }

    [Fact]
    public void ACardSeenBeforeTheAdvertIsStillTheCardAfterIt()
    {
        var store = Store(ulog: 100, kredit: 500);
        store.SetInt(PrefKeys.platioHelp, 1);
        store.SetInt(PrefKeys.brojacPromo, 2);
        using var game = Open(store, High, Tie, Joker);
        Assert.Null(game.Engine.Press("helpbtn3"));
        game.Guess(higher: true);

        // The last credit goes on this press, which opens the pay panel.
        WatchTheHintAdvert(game, 2);

        var manager = game.Manager();
        Assert.Equal(Joker, manager.duplanje[2]);
        Assert.True(game.Shown("HelpSlika3"));
        Assert.Equal("Image54", game.Image("Help3"));
        Assert.Equal(Low, manager.duplanje[1]);
    }

    [Theory]
    // A lost run, and one TAKE HALF emptied: the reward brings no stake back.
    [InlineData(Low, 0)]
    [InlineData(High, 1)]
    public void ARunThatEndedStaysEndedAfterTheReward(int first, int stake)
    {
        using var game = Open(Store(ulog: stake == 0 ? 40 : 1, kredit: 500), first, High);
        game.Ads.LoadAll();
        game.Frames(1);
        // The pay panel opened before the run ended stays open with its advert.
        Assert.Null(game.Engine.Press("helpbtn2"));
        if (stake == 0)
        {
            game.Guess(higher: true);
        }
        else
        {
            Assert.Null(game.Engine.Press("polovina"));
            game.Settle();
        }

        var credit = game.Prefs.GetInt(PrefKeys.Kredit);
        Assert.Null(game.Engine.Press("promoNagradni"));
        Assert.True(game.Ads.Earn());
        game.Frames(1);

        var manager = game.Manager();
        Assert.Equal(0, manager.dobitakint);
        Assert.True(game.Shown("GOdeli") && !game.Shown("GOveca") && !game.Shown("GOpola"));
        Assert.Equal(credit, game.Prefs.GetInt(PrefKeys.Kredit));
        game.Engine.Call("polovina");
        game.Engine.Call("veca");
        game.Settle();
        Assert.Equal(credit, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(0, manager.dobitakint);
    }

    [Fact]
    public void ANewDoubleUpFromTheTableStillDealsANewRun()
    {
        var store = new PreferenceStore(Store(ulog: 40).Snapshot().Values);
        store.SetInt(InPlayKeys.Resume, 1);
        store.SetInt(InPlayKeys.Position, 5);
        store.SetInt(InPlayKeys.Stake, 640);
        using var game = HeadlessGame.InMemory(store).Launch();
        game.Engine.Press("igraj");
        Assert.Equal(0, game.Prefs.GetInt(InPlayKeys.Resume));

        game.Random.Enqueue(Enumerable.Repeat(High, 10));
        game.Engine.Open(GameScreens.Gamble);

        Assert.Equal((1, 40), (game.Manager().kartazadupliranje, game.Manager().dobitakint));
    }
}
