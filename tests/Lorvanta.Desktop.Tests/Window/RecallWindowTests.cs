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
            PlayTo(screen, game, folder, moment);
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
            Assert.True(ScreenWait.Until(() => StoredInteger(folder, PrefKeys.Kredit) == balance), $"the recall never stored a balance of {balance}");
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

    /// <summary>Plays to the moment, each key pressed once the store shows the game ready for it.</summary>
    private static void PlayTo(VirtualScreen screen, RunningGame game, TempFolder folder, Moment moment)
    {
        screen.Xdotool("key", "Return");
        Assert.NotNull(game.WaitFor("click on igraj"));
        // The table may take a frame or two to open: DEAL is pressed until the store holds the bet taken. A press
        // that comes while the cards turn finds no button to take it.
        Assert.True(ScreenWait.Until(() => PressedInto(screen, "space", folder, InPlayStage.Dealt), everyMilliseconds: 0), "the deal never started");
        AwaitStage(folder, InPlayStage.Holding);
        if (moment == Moment.BetweenDealAndDraw)
        {
            return;
        }

        screen.Xdotool("key", "space");
        AwaitStage(folder, InPlayStage.Won);
        if (moment == Moment.WaitingWin)
        {
            return;
        }

        screen.Xdotool("key", "g");
        AwaitStage(folder, InPlayStage.Gamble);
        screen.Xdotool("key", "Up");
        Assert.True(ScreenWait.Until(() => StoredInteger(folder, InPlayKeys.Position) == 2 && StoredInteger(folder, PrefKeys.Score) == 1), "the first guess was never stored");
        if (moment == Moment.DoubleUpAfterRightGuess)
        {
            return;
        }

        // Half of 40000 moves 100 coins a frame: the transfer takes over three seconds, and is under way once stored.
        screen.Xdotool("key", "t");
        Assert.True(ScreenWait.Until(() => StoredInteger(folder, InPlayKeys.Transfer) > 0), "the take-half never started");
    }

    private static bool PressedInto(VirtualScreen screen, string key, TempFolder folder, InPlayStage stage)
    {
        screen.Xdotool("key", key);
        return ScreenWait.Until(() => StoredInteger(folder, InPlayKeys.Stage) >= (int)stage, limit: TimeSpan.FromMilliseconds(500));
    }

    private static void AwaitStage(TempFolder folder, InPlayStage stage) =>
        Assert.True(ScreenWait.Until(() => StoredInteger(folder, InPlayKeys.Stage) == (int)stage), $"the store never reached {stage}");

    /// <summary>A stored integer as the game last wrote it, or null while the key or the whole file is not there yet.</summary>
    private static int? StoredInteger(TempFolder folder, string key)
    {
        var (values, _) = PreferenceFile.Read(Path.Combine(folder.Path, PersistentPreferences.FileName));
        return values is not null && values.TryGetValue(key, out var value) ? value.Integer : null;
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
