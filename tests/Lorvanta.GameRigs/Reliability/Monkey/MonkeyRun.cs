using System.Globalization;
using Lorvanta.Analysis;
using Lorvanta.Backend;
using Lorvanta.Tools.Headless;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Reliability.Monkey;

/// <summary>
/// Plays the game at random through the script runner and checks after every step that nothing threw, the
/// balance is never negative and agrees with a ledger kept beside the game, the score never falls, the table
/// never shows one card code twice, and every reload from disk finds the store as it was left.
/// </summary>
public sealed class MonkeyRun : IDisposable
{
    private const int RecentLines = 16;

    private readonly int seed;
    private readonly Random random;
    private readonly MonkeyActions actions;
    private readonly string folder = Directory.CreateTempSubdirectory("lorvanta-monkey-").FullName;
    private readonly Queue<string> recent = new();
    private HeadlessGame game;
    private ScriptRunner runner;
    private ScriptedBackend? backend;
    private readonly CoinLedger ledger;

    // The coach's sums never change: the run's many launches share one build, as one game's screens do.
    private readonly CoachSums coachSums = new();
    private int launches;
    private int lastScore;
    private int frames;

    private MonkeyRun(int seed)
    {
        this.seed = seed;
        random = new Random(seed);
        actions = new MonkeyActions(random);
        (game, runner) = Launch();
        ledger = new CoinLedger(game.Prefs.GetInt(PrefKeys.Kredit));
    }

    public static MonkeyReport Run(int count, int seed)
    {
        var started = DateTime.UtcNow;
        using var run = new MonkeyRun(seed);
        var (done, reloads, fault) = run.Play(count);
        return new MonkeyReport(seed, done, run.frames, reloads, run.ledger.Counts, fault is null ? [] : [fault], DateTime.UtcNow - started);
    }

    public void Dispose()
    {
        game.Dispose();
        CloseBackend();
        ScratchFolder.Delete(folder);
    }

    private (int Done, int Reloads, string? Fault) Play(int count)
    {
        var reloads = 0;
        for (var index = 0; index < count; index++)
        {
            try
            {
                // The exit panel's quit ends the game; the player starts it again.
                if (game.Engine.HasQuit)
                {
                    reloads++;
                    Reload();
                }

                var action = actions.Next(game.Engine);
                Remember(action.ToString());
                if (action.Reload)
                {
                    reloads++;
                    Reload();
                    continue;
                }

                for (var repeat = 0; repeat < Math.Max(1, action.Frames); repeat++)
                {
                    Step(action.Line, isFrame: action.Frames > 0);
                }
            }
            catch (MonkeyFault ex)
            {
                return (index, reloads, Describe(index, ex.Message));
            }
#pragma warning disable CA1031 // Any exception out of the game is the fault this run looks for.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                return (index, reloads, Describe(index, "the game threw: " + ex));
            }
        }

        return (count, reloads, null);
    }

    private void Step(string line, bool isFrame)
    {
        var before = Sight.Of(game);
        game.Log.TakeNew();
        runner.Execute(line);
        if (isFrame)
        {
            frames++;
        }

        var after = Sight.Of(game);
        var lines = game.Log.TakeNew();
        Account(line, isFrame, before, after, lines);
        Check(after);
    }

    /// <summary>Every coin movement the rules allow, read off what changed in this step.</summary>
    private void Account(string line, bool isFrame, Sight before, Sight after, IReadOnlyList<string> lines)
    {
        var handler = HandlerOf(line);
        var ran = handler is not null && !lines.Any(l => l.StartsWith($"press {handler}: ", StringComparison.Ordinal));
        var gambleStayed = before.Gamble is not null && ReferenceEquals(before.Gamble, after.Gamble);
        if (ran && before.Table is not null && handler == "deli" && after.Deljenje == before.Deljenje + 1)
        {
            ledger.Deal(before.TableBalance, before.TableBet);
        }

        if (ran && gambleStayed)
        {
            AccountGambleHandler(handler!, before, after);
        }

        // Reward passes log the free-coins flag they found; in a frame the first one is the reward event.
        var passes = lines.Where(l => l.StartsWith("vrednost ", StringComparison.Ordinal) && !l.StartsWith("vrednost dupl", StringComparison.Ordinal)).ToList();
        for (var pass = 0; pass < passes.Count; pass++)
        {
            if (passes[pass] == "vrednost 1")
            {
                ledger.CoinReward(deferred: !isFrame || pass > 0);
            }
        }

        if (before.Gamble is not null && !gambleStayed)
        {
            ledger.GambleClosed();
        }
        else if (isFrame && gambleStayed)
        {
            ledger.GambleFrame();
        }
    }

    private void AccountGambleHandler(string handler, Sight before, Sight after)
    {
        switch (handler)
        {
            case "polovina" when before.MayTakeHalf && after.Transferring:
                ledger.TakeHalf(before.Stake);
                break;
            case "veca" or "manja" when before.Position == 10 && after.Position == 11:
                // The tenth card scores 10 for a win and nothing for a tie; reaching it adds 1000 either way.
                switch ((long)after.Score - before.Score)
                {
                    case 1010 when after.Stake == Coins.Times(before.Stake, 2) || after.Stake == Coins.Times(before.Stake, 4):
                        ledger.TenthWin(after.Stake);
                        break;
                    case 1000:
                        ledger.TenthTie();
                        break;
                    default:
                        throw new MonkeyFault($"the tenth card moved the score from {before.Score} to {after.Score} and the stake from {before.Stake} to {after.Stake}");
                }

                break;
            case "veca" or "manja" when before.Position is >= 1 and <= 9 && after.Position == before.Position + 1 && after.Score > before.Score:
                ledger.WonDuringTransfer(after.Stake);
                break;
            case "deljenje":
                ledger.CollectExtraReward(before.Stake, before.RewardOpen);
                break;
        }
    }

    private void Check(Sight now)
    {
        if (now.Kredit < 0)
        {
            throw new MonkeyFault($"the stored balance is negative: {now.Kredit}");
        }

        if (now.Kredit != ledger.Balance)
        {
            throw new MonkeyFault($"the stored balance is {now.Kredit}, the ledger says {ledger.Balance}");
        }

        if (now.Score < lastScore)
        {
            throw new MonkeyFault($"the score fell from {lastScore} to {now.Score}");
        }

        lastScore = now.Score;
        if (now.Table is not null && now.TableBalance != now.Kredit)
        {
            throw new MonkeyFault($"the table shows a balance of {now.TableBalance} while {now.Kredit} is stored");
        }

        var cards = now.TableCards;
        if (cards.Any(code => code != 0) && cards.Distinct().Count() != cards.Length)
        {
            throw new MonkeyFault($"the table holds one card code twice: {string.Join(' ', cards)}");
        }

        if (now.Gamble is { } gamble && (gamble.iznoskredita < 0 || gamble.dobitakint < 0))
        {
            throw new MonkeyFault($"the gamble screen holds a negative amount: balance {gamble.iznoskredita}, stake {gamble.dobitakint}");
        }
    }

    /// <summary>Closes the game as a window close does, then launches a new game over the same folder.</summary>
    private void Reload()
    {
        // Every step is on the disk when it ends: a kill now, instead of the close, would leave this very state.
        var shown = game.Prefs.Snapshot().Values;
        var afterKill = KillView.Load(folder, LorvantaGame.Description.Schema);
        var lost = Differences(shown, afterKill);
        if (lost.Count > 0)
        {
            throw new MonkeyFault($"a kill at this moment would bring back another state: {string.Join(", ", lost.Select(key => Show(key, shown, afterKill)))}");
        }

        var before = Sight.Of(game);
        if (!game.Engine.HasQuit)
        {
            game.Engine.Quit();
        }

        if (before.Gamble is not null)
        {
            ledger.GambleClosed();
        }

        var left = game.Prefs.Snapshot().Values;
        game.Dispose();
        CloseBackend();
        (game, runner) = Launch();
        var found = game.Prefs.Snapshot().Values;
        // The menu writes only missing defaults, so a launch over a whole store changes nothing.
        var differences = Differences(left, found);
        if (differences.Count > 0)
        {
            throw new MonkeyFault($"the reloaded store differs from the last state in {string.Join(", ", differences.Select(key => Show(key, left, found)))}");
        }

        Check(Sight.Of(game));
    }

    private (HeadlessGame Game, ScriptRunner Runner) Launch()
    {
        // The board inside the game, as a launch without a server has it, so backend events reach a real one.
        var launched = HeadlessGame.InFolder(LorvantaGame.Description, folder, backendInFolder: dataFolder =>
        {
            backend = new ScriptedBackend(BackendChoice.For(string.Empty, dataFolder));
            return new HeadlessBackend(backend, Country: null);
        });
        launched.Engine.PerGame.Set(coachSums);
        launched.Launch();
        var scriptRunner = new ScriptRunner(launched, backend, TextWriter.Null, TextWriter.Null);
        // Each launch draws its own cards, all fixed by the run's seed.
        scriptRunner.Execute("seed " + unchecked((seed * 7919) + launches++).ToString(CultureInfo.InvariantCulture));
        return (launched, scriptRunner);
    }

    private void CloseBackend()
    {
        backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        backend = null;
    }

    private static List<string> Differences(IReadOnlyDictionary<string, PreferenceValue> left, IReadOnlyDictionary<string, PreferenceValue> found) =>
        [.. left.Keys.Union(found.Keys).Where(key => !left.TryGetValue(key, out var was) || !found.TryGetValue(key, out var now) || was != now)];

    private static string Show(string key, IReadOnlyDictionary<string, PreferenceValue> left, IReadOnlyDictionary<string, PreferenceValue> found) =>
        $"{key} ({(left.TryGetValue(key, out var was) ? was.ToString() : "missing")} -> {(found.TryGetValue(key, out var now) ? now.ToString() : "missing")})";

    private static string? HandlerOf(string line)
    {
        if (!line.StartsWith("press ", StringComparison.Ordinal) && !line.StartsWith("call ", StringComparison.Ordinal))
        {
            return null;
        }

        var name = line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..];
        return name[(name.IndexOf('.', StringComparison.Ordinal) + 1)..];
    }

    private void Remember(string line)
    {
        recent.Enqueue(line);
        if (recent.Count > RecentLines)
        {
            recent.Dequeue();
        }
    }

    private string Describe(int index, string what) =>
        $"action {index + 1} (seed {seed}): {what}\n  last actions:\n    {string.Join("\n    ", recent)}";
}
