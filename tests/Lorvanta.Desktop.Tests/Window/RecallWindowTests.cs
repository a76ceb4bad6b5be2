using System.Globalization;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// The game in its window, killed with SIGKILL while it stands at each moment whose coins are in flight, and started
/// again on the same folder: the table brings the game back where it stood, with the coins of the rules.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecallWindowTests
{
    // With this seed the first deal, auto-hold and the draw make two pairs, and the double-up's first card is high.
    private const string Seed = "13";
    private const int Balance = 1_000_000;
    private const int Bet = 10_000;

    public enum Moment
    {
        BetweenDealAndDraw,
        WaitingWin,
        DoubleUpAfterRightGuess,
        TakeHalfUnderWay,
    }

    [WindowTheory("xdotool")]
    // moment, stage the kill leaves, balance after the recall, the log line of the recall
    [InlineData(Moment.BetweenDealAndDraw, InPlayStage.Holding, Balance - Bet, "Recalling the hand in progress (Holding)")]
    [InlineData(Moment.WaitingWin, InPlayStage.Won, Balance - Bet, "Recalling the hand in progress (Won)")]
    [InlineData(Moment.DoubleUpAfterRightGuess, InPlayStage.Gamble, Balance - Bet, "Recalled the double-up in progress: position 2, stake 40000, 0 coins")]
    [InlineData(Moment.TakeHalfUnderWay, InPlayStage.Gamble, Balance - Bet + 20_000, "Recalled the double-up in progress: position 2, stake 20000, 20000 coins")]
    public void AWindowKilledAtAMomentOfPlayComesBackThereAtTheNextLaunch(Moment moment, InPlayStage stage, int balance, string recall)
    {
        using var folder = new TempFolder();
        using (var setUp = HeadlessGame.InFolder(LorvantaGame.Description, folder.Path).Launch())
        {
            setUp.Prefs.SetInt(PrefKeys.Kredit, Balance);
            setUp.Prefs.SetInt(PrefKeys.Ulogpocetni, Bet);
        }

        using var screen = VirtualScreen.Start();
        using (var game = RunningGame.Start(screen, folder, "--verbose", "--seed", Seed))
        {
            Assert.NotNull(game.WaitFor("First frame drawn"));
            PlayTo(screen, game, moment);
            game.Kill();
        }

        var killed = Stored(folder);
        Assert.Equal((int)stage, killed[InPlayKeys.Stage].Integer);
        Assert.Equal(Balance - Bet, killed[PrefKeys.Kredit].Integer);

        using (var again = RunningGame.Start(screen, folder, "--verbose"))
        {
            Assert.NotNull(again.WaitFor("First frame drawn"));
            screen.Xdotool("key", "Return");
            Assert.NotNull(again.WaitFor(recall));
            Thread.Sleep(500);
            Terminate(again);
        }

        var recalled = Stored(folder);
        Assert.Equal(balance, recalled[PrefKeys.Kredit].Integer);
        Assert.Equal(moment >= Moment.WaitingWin ? 1 : 0, recalled.GetValueOrDefault(PrefKeys.DvaPara).Integer ?? 0);
        Assert.Equal(moment >= Moment.DoubleUpAfterRightGuess ? 1 : 0, recalled.GetValueOrDefault(PrefKeys.Score).Integer ?? 0);
        Assert.Equal((int)stage, recalled[InPlayKeys.Stage].Integer);
        Assert.Equal(1, recalled[PrefKeys.Reklama].Integer);
        foreach (var position in Enumerable.Range(1, InPlayKeys.HandSize))
        {
            Assert.Equal(killed[InPlayKeys.Card(position)], recalled[InPlayKeys.Card(position)]);
        }
    }

    private static void PlayTo(VirtualScreen screen, RunningGame game, Moment moment)
    {
        screen.Xdotool("key", "Return");
        Assert.NotNull(game.WaitFor("click on igraj"));
        Thread.Sleep(1000);
        screen.Xdotool("key", "space");
        Assert.NotNull(game.WaitFor("PRVO DELJENJE !!!"));
        // The five cards turn in a second; the store has the hand a quarter second later.
        Thread.Sleep(1800);
        if (moment == Moment.BetweenDealAndDraw)
        {
            return;
        }

        screen.Xdotool("key", "space");
        Assert.NotNull(game.WaitFor("DRUGO DELJENJE !!!"));
        Thread.Sleep(2000);
        if (moment == Moment.WaitingWin)
        {
            return;
        }

        screen.Xdotool("key", "g");
        Thread.Sleep(1000);
        screen.Xdotool("key", "Up");
        Thread.Sleep(1500);
        if (moment == Moment.DoubleUpAfterRightGuess)
        {
            return;
        }

        // Half of 40000 moves 100 coins a frame: the transfer takes over three seconds.
        screen.Xdotool("key", "t");
        Thread.Sleep(1000);
    }

    private static Dictionary<string, PreferenceValue> Stored(TempFolder folder)
    {
        var (values, problem) = PreferenceFile.Read(Path.Combine(folder.Path, PersistentPreferences.FileName));
        Assert.Null(problem);
        return values!;
    }

    /// <summary>SIGTERM ends the game as closing the window does, saving first.</summary>
    private static void Terminate(RunningGame game)
    {
        using (var stop = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            stop.WaitForExit();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
    }
}
