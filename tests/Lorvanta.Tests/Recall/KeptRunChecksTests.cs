using Lorvanta.Engine.Headless;
using Lorvanta.Script;
using Lorvanta.Tests.Table;
using static Lorvanta.Tests.Gamble.GambleScreen;
using static Lorvanta.Tests.Recall.Relaunching;

namespace Lorvanta.Tests.Recall;

/// <summary>
/// A kept double-up is checked against itself before it is taken up: a stake no run on the stored win could reach,
/// a take-half owing more than its stake, a reward flag away from the tenth card each fall back to 0, logged.
/// </summary>
public sealed class KeptRunChecksTests
{
    private const string FallsBack = "it falls back to 0";

    public static TheoryData<int, int, int, int, int, int, int, int, bool> Kept => new()
    {
        // position, stake, transfer, reward open, stake credited; then the stake, credit and panel taken up, and whether a line was logged
        { 3, 640, 0, 0, 0, 640, 500, 0, false },
        { 3, 5, 0, 0, 0, 5, 500, 0, false },
        { 2, 1000, 0, 0, 0, 0, 500, 0, true },
        { 3, 30, 0, 0, 0, 0, 500, 0, true },
        { 1, 80, 0, 0, 0, 0, 500, 0, true },
        { 2, 100, 101, 0, 0, 0, 500, 0, true },
        { 3, 160, 160, 0, 0, 160, 660, 0, false },
        { 3, 160, 161, 0, 0, 160, 500, 0, true },
        { 1, 20, 20, 0, 0, 20, 520, 0, false },
        { 1, 20, 21, 0, 0, 20, 500, 0, true },
        { 1, 40, 20, 0, 0, 40, 500, 0, true },
        { 3, 160, 5000, 0, 0, 160, 500, 0, true },
        { 5, 40, 0, 1, 0, 40, 500, 0, true },
        { 5, 40, 0, 0, 1, 40, 500, 0, true },
        { 11, 80, 0, 1, 1, 80, 500, 1, false },
        { 11, 40, 0, 1, 0, 40, 500, 1, false },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void InconsistentKeptValuesFallBackAloneAndAreLogged(int position, int stake, int transfer, int extra, int credited, int stakeAfter, int creditAfter, int panel, bool logged)
    {
        var store = Store(ulog: 40, kredit: 500);
        store.SetInt(InPlayKeys.Stage, (int)InPlayStage.Gamble);
        store.SetInt(InPlayKeys.Position, position);
        store.SetInt(InPlayKeys.Stake, stake);
        store.SetInt(InPlayKeys.Transfer, transfer);
        store.SetInt(InPlayKeys.Extra, extra);
        store.SetInt(InPlayKeys.Credited, credited);
        store.SetInt(InPlayKeys.Over, position > 10 ? 1 : 0);

        using var game = HeadlessGame.InMemory(store).Launch();
        game.Engine.Press("igraj");

        Assert.Equal(2, game.Screen.BuildIndex);
        Assert.Equal(stakeAfter, game.Manager().dobitakint);
        Assert.Equal(creditAfter, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(panel == 1, game.Shown("Extranagrada"));
        Assert.Equal(logged, game.Log.All.Any(line => line.Contains(FallsBack, StringComparison.Ordinal)));
        // A stake that fell back leaves nothing to play: only the way back to the table.
        Assert.Equal(stakeAfter == 0 || position > 10, game.Shown("GOdeli"));
    }

    [Fact]
    public void ACollectAfterACreditedFlagAtTheWrongCardBanksNothingTwice()
    {
        var store = Store(ulog: 40, kredit: 500);
        store.SetInt(InPlayKeys.Stage, (int)InPlayStage.Gamble);
        store.SetInt(InPlayKeys.Position, 11);
        store.SetInt(InPlayKeys.Stake, 80);
        store.SetInt(InPlayKeys.Extra, 1);
        store.SetInt(InPlayKeys.Credited, 1);
        store.SetInt(InPlayKeys.Over, 1);

        using var game = HeadlessGame.InMemory(store).Launch();
        game.Engine.Press("igraj");
        Assert.Null(game.Engine.Press("deljenje"));

        Assert.Equal(500, game.Prefs.GetInt(PrefKeys.Kredit));
    }

    public static TheoryData<int, int, int, int> KeptCards => new()
    {
        // position, run over, the card kept as played at that position; the card the run holds there
        { 3, 0, Joker, Low },
        { 3, 0, High, Low },
        { 3, 1, Joker, Joker },
        { 10, 0, Joker, Low },
    };

    [Theory]
    [MemberData(nameof(KeptCards))]
    public void ACardKeptAsPlayedAtThePositionStillToGuessIsDealtAnew(int position, int over, int keptThere, int held)
    {
        var store = Store(ulog: 40, kredit: 500);
        store.SetInt(InPlayKeys.Stage, (int)InPlayStage.Gamble);
        store.SetInt(InPlayKeys.Position, position);
        store.SetInt(InPlayKeys.Stake, 160);
        store.SetInt(InPlayKeys.Over, over);
        for (var n = 1; n < position; n++)
        {
            store.SetInt(InPlayKeys.Played(n), Tie);
        }

        store.SetInt(InPlayKeys.Played(position), keptThere);

        using var game = HeadlessGame.InMemory(store).Launch();
        game.Random.Enqueue(Enumerable.Repeat(Low, 10));
        game.Engine.Press("igraj");

        Assert.Equal(held, game.Manager().duplanje[position - 1]);
        Assert.Equal(over == 0, game.Log.All.Any(line => line.Contains($"Card {position} is kept as played", StringComparison.Ordinal)));
        // Guessed lower on a low card: the stake doubles, it is never the joker's fourfold.
        game.Guess(higher: false);
        game.Settle();
        Assert.Equal(over == 0 ? 320 : 160, game.Manager().dobitakint);
    }

    public static TheoryData<int, int, int> TenthCards => new()
    {
        // the tenth card kept, the stake-credited flag kept; coins COLLECT adds
        { High, 0, 0 },
        { Joker, 0, 0 },
        { InPlayKeys.NotPlayed, 0, 0 },
        { Tie, 0, 80 },
        { Tie, 1, 0 },
        { High, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(TenthCards))]
    public void AStakeIsLeftUncreditedAfterTheTenthCardOnlyByATieThere(int tenth, int credited, int banked)
    {
        var store = Store(ulog: 40, kredit: 500);
        store.SetInt(InPlayKeys.Stage, (int)InPlayStage.Gamble);
        store.SetInt(InPlayKeys.Position, 11);
        store.SetInt(InPlayKeys.Stake, 80);
        store.SetInt(InPlayKeys.Extra, 1);
        store.SetInt(InPlayKeys.Credited, credited);
        store.SetInt(InPlayKeys.Over, 1);
        for (var n = 1; n < 10; n++)
        {
            store.SetInt(InPlayKeys.Played(n), Tie);
        }

        store.SetInt(InPlayKeys.Played(10), tenth);

        using var game = HeadlessGame.InMemory(store).Launch();
        game.Engine.Press("igraj");
        game.Engine.Press("deljenje");

        Assert.Equal(500 + banked, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.False(game.Shown("Extranagrada"));
    }

    [Theory]
    // the stake kept for the hand, whether the bet buttons chose a bet after the deal; the stake the hand pays on
    [InlineData(10000, 0, 10)]
    [InlineData(11, 0, 10)]
    [InlineData(10, 0, 10)]
    [InlineData(5, 0, 5)]
    [InlineData(10000, 1, 10000)]
    public void AHandsKeptStakeIsNoMoreThanTheBetItWasDealtOn(int kept, int betChosen, int paidOn)
    {
        var table = TableDriver.Open();
        table.DealFirst("Ks Kd 5c 8h 2s");
        table.Game.Prefs.SetInt(InPlayKeys.Bet, kept);
        table.Game.Prefs.SetInt(InPlayKeys.BetChosen, betChosen);

        using var game = Relaunch(table.Game, Ending.Kill);
        game.Random.Enqueue(TableDriver.Code("5d"), TableDriver.Code("8c"), TableDriver.Code("2c"));
        Assert.Null(game.Engine.Press("drugodeljenje"));
        game.Wait(2);

        Assert.Equal(("HIGH PAIR", paidOn), (game.Prefs.GetString(PrefKeys.Dobitnistring), game.Prefs.GetInt(PrefKeys.Ulog)));
        Assert.Equal(kept > paidOn, game.Log.All.Any(line => line.Contains("is more than the bet", StringComparison.Ordinal)));
    }

    public static TheoryData<int, int, int, bool> Stakes => new()
    {
        // stored win, stake, position (1 to 11), reachable
        { 40, 40, 1, true },
        { 40, 80, 1, false },
        { 40, 20, 1, true },
        { 40, 1, 1, true },
        { 40, 160, 2, true },
        { 40, 320, 2, false },
        { 40, 30, 6, false },
        { 40, 40 << 20, 11, true },
        { 40, 40 << 21, 11, false },
        { 7, 3 * 64, 4, true },
        { 7, 7 * 64, 4, true },
        { 7, 7 * 128, 4, false },
        { 0, 0, 5, true },
        { 0, 20, 5, false },
        { 40, -40, 2, false },
        { 11000000, int.MaxValue, 11, true },
        { 11000000, int.MaxValue / 2, 11, true },
        { 11000000, int.MaxValue, 2, false },
        { int.MaxValue, int.MaxValue, 1, true },
    };

    [Theory]
    [MemberData(nameof(Stakes))]
    public void AStakeIsReachableOnlyByDoublingsOfTheCardsPlayedAndHalvings(int win, int stake, int position, bool reachable) =>
        Assert.Equal(reachable, RunStakes.CouldReach(win, stake, position));
}
