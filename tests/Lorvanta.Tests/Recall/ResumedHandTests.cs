using Lorvanta.Engine.Headless;
using Lorvanta.Script;
using Lorvanta.Tests.Table;
using static Lorvanta.Tests.Recall.Relaunching;

namespace Lorvanta.Tests.Recall;

/// <summary>
/// A hand recalled after a relaunch looks as it did: BET shows the stake the deal took, the paytable pays on it,
/// and no note about the next deal shows while the hand is under way; a bet chosen since the deal shows instead.
/// </summary>
public sealed class ResumedHandTests
{
    private static readonly string[] Paytable =
        ["parNstart", "dvaparaNstart", "trilingNstart", "streetNstart", "flushNstart", "fullNstart", "pokerNstart", "streetflushNstart", "flushroyalNstart", "fiveNstart"];

    public enum Moment
    {
        Holding,
        Drawing,
        WaitingWin,
    }

    public static TheoryData<int, int, Moment, string, int> Hands => new()
    {
        // credit, bet chosen, where the game was ended, BET shown (the stake taken), the bet in memory after the deal
        { 70, 100, Moment.Holding, "70", 70 },
        { 70, 100, Moment.Drawing, "70", 70 },
        { 70, 100, Moment.WaitingWin, "70", 70 },
        { 150, 100, Moment.Holding, "100", 50 },
        { 150, 100, Moment.Drawing, "100", 50 },
        { 150, 100, Moment.WaitingWin, "100", 50 },
        { 100, 100, Moment.Holding, "100", 100 },
        { 500, 10, Moment.WaitingWin, "10", 10 },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void ARecalledHandShowsTheStakeItsPaytableAndTheNotesAsBefore(int credit, int bet, Moment moment, string betShown, int betAfter)
    {
        var table = PlayTo(credit, bet, moment);
        var before = Look(table.Game);
        Assert.Equal(betShown, before.Bet);
        Assert.Equal(Multiples(int.Parse(betShown, System.Globalization.CultureInfo.InvariantCulture)), before.Paytable);
        Assert.False(before.OutOfCoins);
        Assert.Equal(string.Empty, before.StakeNote);

        // The draw's cards, for a draw dealt anew or still to come.
        using var game = Relaunch(table.Game, Ending.Kill, [.. new[] { "3s", "4d", "5h" }.Select(TableDriver.Code)]);

        Assert.Equal(before, Look(game));
        Assert.Equal(betAfter, game.Component<CardScript>().ulogpocetni);
        if (moment == Moment.Holding)
        {
            game.Engine.Press("drugodeljenje");
        }

        if (moment != Moment.WaitingWin)
        {
            game.Wait(1);
        }

        // The hand pays on the stake it took, and its banner says so.
        Assert.True(game.Node("gamble").ActiveInHierarchy);
        Assert.Equal(int.Parse(betShown, System.Globalization.CultureInfo.InvariantCulture), game.Prefs.GetInt(PrefKeys.Ulog));
        Assert.EndsWith(" " + betShown, game.Node("pardobitni").Text, StringComparison.Ordinal);
    }

    [Theory]
    // credit, bet at the deal, presses of bet up after the draw
    [InlineData(150, 100, 1)]
    [InlineData(70, 100, 2)]
    public void ABetChosenWhileTheWinWaitsShowsAgainWithItsNote(int credit, int bet, int raises)
    {
        var table = PlayTo(credit, bet, Moment.WaitingWin);
        for (var press = 0; press < raises; press++)
        {
            table.Press("povecajulog");
        }

        var before = Look(table.Game);
        // The bet chosen, and under it what the next deal stakes: all the credit left, or nothing.
        Assert.True(credit > bet ? before.StakeNote.Length > 0 : before.OutOfCoins, before.ToString());

        using var game = Relaunch(table.Game, Ending.Kill);

        Assert.Equal(before, Look(game));
    }

    private static TableDriver PlayTo(int credit, int bet, Moment moment)
    {
        var table = TableDriver.Open(prefs =>
        {
            prefs.SetInt(PrefKeys.Kredit, credit);
            prefs.SetInt(PrefKeys.Ulogpocetni, bet);
            prefs.SetInt(PrefKeys.HoldOn, 1);
        });
        table.DealFirst("Ac Ad 7h 9s 2c");
        if (moment == Moment.Drawing)
        {
            table.HoldOnly(1, 2);
            table.Game.Random.Enqueue(TableDriver.Code("3s"), TableDriver.Code("4d"), TableDriver.Code("5h"));
            table.Press("drugodeljenje");
        }
        else if (moment == Moment.WaitingWin)
        {
            table.HoldOnly(1, 2, 3, 4, 5);
            table.Draw();
        }

        return table;
    }

    private static string[] Multiples(int bet) =>
        [.. new[] { 1, 2, 3, 5, 7, 10, 40, 100, 500, 1100 }.Select(times => (bet * times).ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static TableLook Look(HeadlessGame game) => new(
        game.Node("ulogtxt").Text,
        [.. Paytable.Select(name => game.Node(name).Text)],
        game.Node("outOfCoins").ActiveInHierarchy,
        game.Node("stakeNote").Text,
        game.Node("stanje").Text,
        game.Node("pardobitni").ActiveInHierarchy ? game.Node("pardobitni").Text : string.Empty);

    private sealed record TableLook(string Bet, string[] Paytable, bool OutOfCoins, string StakeNote, string Credit, string Banner)
    {
        public bool Equals(TableLook? other) =>
            other is not null && (Bet, OutOfCoins, StakeNote, Credit, Banner) == (other.Bet, other.OutOfCoins, other.StakeNote, other.Credit, other.Banner)
            && Paytable.SequenceEqual(other.Paytable);

        public override int GetHashCode() => HashCode.Combine(Bet, OutOfCoins, StakeNote, Credit, Banner);

        public override string ToString() => $"BET {Bet}, paytable {string.Join(' ', Paytable)}, out of coins {OutOfCoins}, note '{StakeNote}', credit {Credit}, banner '{Banner}'";
    }
}
