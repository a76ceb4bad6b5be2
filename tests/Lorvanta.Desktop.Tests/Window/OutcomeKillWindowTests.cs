using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// The game in its window, killed with SIGKILL the moment its log tells of an outcome (the log says so only
/// once the outcome is on the disk), then launched again on the same folder: what the screen showed is what
/// comes back. What the screen showed is known from the same game played again without a window (same seed,
/// same presses), so the test compares states, not amounts that depend on the rules.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OutcomeKillWindowTests
{
    private const string Seed = "13";
    private const int Balance = 100_000;

    public enum Outcome
    {
        Deal,
        RightGuess,
        WrongGuess,
        TakeHalf,
        TenthCard,
        Collect,
        AdvertReward,
    }

    // The table's controls as the window's keys reach them, and the handlers a replay presses for them.
    private static readonly Dictionary<string, (string Key, string Node)> Controls = new(StringComparer.Ordinal)
    {
        ["igraj"] = ("Return", "igraj"),
        ["deli"] = ("space", "deal"),
        ["drugodeljenje"] = ("space", "draw"),
        ["gambler"] = ("g", "gamble"),
        ["veca"] = ("Up", "GOveca"),
        ["manja"] = ("Down", "GOmanja"),
        ["polovina"] = ("t", "GOpola"),
        ["deljenje"] = ("c", "extraCollect"),
    };

    [WindowTheory("xdotool")]
    [InlineData(Outcome.Deal)]
    [InlineData(Outcome.RightGuess)]
    [InlineData(Outcome.WrongGuess)]
    [InlineData(Outcome.TakeHalf)]
    [InlineData(Outcome.TenthCard)]
    [InlineData(Outcome.Collect)]
    [InlineData(Outcome.AdvertReward)]
    public void AnOutcomeKilledTheMomentItShowsIsStillThereAtTheNextLaunch(Outcome outcome)
    {
        var balance = outcome == Outcome.AdvertReward ? 0 : Balance;
        var (presses, last) = Plan(outcome);
        string[] start = ["backend offline", $"seed {Seed}", $"pref int Kredit {balance}"];
        var (before, after) = outcome == Outcome.AdvertReward
            ? OutcomeReplay.AroundLastPress([.. start, .. presses.SelectMany(OutcomeReplay.Press), "frames 30", "ad load", "press freecoins", "frames 30"], ["ad earn"])
            : OutcomeReplay.AroundLastPress([.. start, .. presses.SelectMany(OutcomeReplay.Press)], [$"press {last}"]);
        Assert.Contains(after, state => state != before);

        using var folder = new TempFolder();
        using (var setUp = HeadlessGame.InFolder(LorvantaGame.Description, folder.Path).Launch())
        {
            setUp.Prefs.SetInt(PrefKeys.Kredit, balance);
        }

        using var screen = VirtualScreen.Start();
        using (var game = RunningGame.Start(screen, folder, "--verbose", "--seed", Seed))
        {
            Assert.NotNull(game.WaitFor("First frame drawn"));
            foreach (var handler in presses)
            {
                Press(screen, game, handler);
                // The replay runs its frames after each press; the window waits a little longer, as the cards turn by the clock.
                Thread.Sleep(handler is "deli" or "drugodeljenje" ? 2200 : 700);
            }

            if (outcome == Outcome.AdvertReward)
            {
                // FREE COINS in the out-of-coins panel; the house advert grants its reward by itself.
                screen.Xdotool("mousemove", "520", "488");
                screen.Xdotool("mousedown", "1");
                Thread.Sleep(100);
                screen.Xdotool("mouseup", "1");
                Assert.NotNull(game.WaitFor("vrednost 1"));
            }
            else
            {
                Press(screen, game, last!);
            }

            game.Kill();
        }

        using (var again = RunningGame.Start(screen, folder, "--verbose"))
        {
            Assert.NotNull(again.WaitFor("First frame drawn"));
            again.Send("TERM");
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(30)), "the relaunched game did not end at SIGTERM");
        }

        var (values, problem) = PreferenceFile.Read(folder.File(PersistentPreferences.FileName));
        Assert.Null(problem);
        var recalled = OutcomeReplay.StateOf(values!.Where(pair => pair.Value.Integer is not null).ToDictionary(pair => pair.Key, pair => pair.Value.Integer!.Value, StringComparer.Ordinal));
        Assert.True(recalled != before, $"the outcome was undone: the game came back as it was before the press, {before}");
        Assert.True(after.Contains(recalled), $"came back as {recalled}, a state the game never showed after the press; before it: {before}");
    }

    /// <summary>The presses that lead to the outcome, and the press that shows it (none for the advert, whose reward comes by itself).</summary>
    private static (List<string> Presses, string? Last) Plan(Outcome outcome)
    {
        List<string> toTheTable = ["igraj"];
        if (outcome is Outcome.Deal)
        {
            return (toTheTable, "deli");
        }

        if (outcome is Outcome.AdvertReward)
        {
            // Out of coins, DEAL opens the coins panel.
            return ([.. toTheTable, "deli"], null);
        }

        List<string> toTheDoubleUp = [.. toTheTable, "deli", "drugodeljenje", "gambler"];
        var atTheDoubleUp = new[] { "backend offline", $"seed {Seed}", $"pref int Kredit {Balance}" }.Concat(toTheDoubleUp.SelectMany(OutcomeReplay.Press)).ToList();
        var guesses = outcome switch
        {
            Outcome.RightGuess or Outcome.TakeHalf => OutcomeReplay.Guesses(atTheDoubleUp, 1, thenLose: false),
            Outcome.WrongGuess => OutcomeReplay.Guesses(atTheDoubleUp, 1, thenLose: true),
            _ => OutcomeReplay.Guesses(atTheDoubleUp, InPlayKeys.RunLength, thenLose: false),
        };
        return outcome switch
        {
            Outcome.TakeHalf => ([.. toTheDoubleUp, .. guesses], "polovina"),
            Outcome.Collect => ([.. toTheDoubleUp, .. guesses], "deljenje"),
            _ => ([.. toTheDoubleUp, .. guesses[..^1]], guesses[^1]),
        };
    }

    /// <summary>Presses the control's key and waits for the log to tell of the click, so of its outcome on the disk.</summary>
    private static void Press(VirtualScreen screen, RunningGame game, string handler)
    {
        var (key, node) = Controls[handler];
        screen.Xdotool("key", key);
        Assert.NotNull(game.WaitFor($"click on {node}"));
    }
}
