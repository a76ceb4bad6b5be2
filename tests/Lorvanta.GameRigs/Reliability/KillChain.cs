/*
 * Runs the game again and again on one data folder and checks that each start finds a store the
 * previous life could have left. Run checks the first line a life prints, lets the game play for a
 * random time, kills it and now and then damages the store as a power loss would. The verified
 * state, the exact state expected after damage and the count of files set aside pass from one life
 * to the next. The chain ends after a final life that only dumps, or at the first fault.
 */
using System.Diagnostics;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability;

/// <summary>
/// One data folder, one game after another: each life prints the store it loaded, which must be a whole
/// state that the life before could have left, then writes and plays until it is killed with SIGKILL.
/// </summary>
public sealed class KillChain(string folder, int seed, int kills)
{
    private const int LongestLifeMs = 1200;
    private const int PowerLossEvery = 8;

    private readonly Random random = new(seed);
    private readonly string script = Path.Combine(folder, "life.txt");

    public int Kills { get; private set; }
    public int MidWrite { get; private set; }
    public int EndedBeforeKill { get; private set; }
    public int[] PowerLossCases { get; } = new int[PowerLoss.Cases.Length];
    public List<string> Faults { get; } = [];

    public void Run()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var verified = StoreState.Empty;
        StoreState? exact = null;
        var asides = 0;
        // A life that ends by itself does not count as a kill, so there can be more lives than
        // kills.
        for (var life = 1; Faults.Count == 0; life++)
        {
            // The life after the last kill only shows what that kill left.
            var last = Kills == kills;
            File.WriteAllText(script, last ? KillScript.DumpOnly : KillScript.ForLife(life));
            using var game = GameExecutable.StartScript(script, data);
            // Reading starts now so that a full error pipe cannot block the game.
            var errors = game.StandardError.ReadToEndAsync();
            // Waits for the dump, so the random time before the kill starts only after the loaded
            // store was printed.
            var dump = game.StandardOutput.ReadLine();
            if (dump is null)
            {
                game.WaitForExit();
                Faults.Add($"life {life}: no dump (exit {game.ExitCode}): {errors.Result.Trim()}");
                break;
            }

            Check(life, dump, verified, exact, ref asides);
            verified = StoreState.FromDump(dump);
            exact = null;
            _ = game.StandardOutput.ReadToEndAsync();
            if (last)
            {
                game.WaitForExit();
                break;
            }

            Thread.Sleep(random.Next(LongestLifeMs));
            KillAndWait(life, game, errors);
            if (File.Exists(Path.Combine(data, PersistentPreferences.FileName)) && random.Next(PowerLossEvery) == 0)
            {
                var kind = random.Next(PowerLoss.Cases.Length);
                exact = PowerLoss.Apply(kind, data, random);
                PowerLossCases[kind]++;
                // Only case 2 raises the number of set-aside files that the next check expects.
                asides += kind == 2 ? 1 : 0;
            }
        }
    }

    private void KillAndWait(int life, Process game, Task<string> errors)
    {
        if (game.HasExited)
        {
            EndedBeforeKill++;
            if (game.ExitCode != 0)
            {
                Faults.Add($"life {life}: the script stopped with exit {game.ExitCode}: {errors.Result.Trim()}");
            }

            return;
        }

        game.Kill();
        game.WaitForExit();
        Kills++;
        // A temporary file still there after the kill is counted as a write that was cut off.
        if (File.Exists(AtomicFile.TemporaryPath(Path.Combine(folder, "data", PersistentPreferences.FileName))))
        {
            MidWrite++;
        }
    }

    private void Check(int life, string dump, StoreState verified, StoreState? exact, ref int asides)
    {
        var loaded = StoreState.FromDump(dump);
        // After a simulated power loss the store is compared with the one state expected;
        // otherwise it must be a state that the previous life could have left, starting from the
        // verified store.
        var problem = exact is not null
            ? (loaded.SameKeys(exact) ? null : $"after a simulated power loss the game loaded {loaded}, not {exact}")
            : loaded.NotAStateOf(life - 1, verified);
        if (problem is not null)
        {
            Faults.Add($"life {life}: {problem}");
        }

        // A missing balance is reported here too, since null does not match >= 0.
        if (loaded.Kredit is not >= 0)
        {
            Faults.Add($"life {life}: the balance is {loaded.Kredit?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "missing"}");
        }

        var setAside = Directory.GetFiles(Path.Combine(folder, "data"), "*.unreadable-*").Length;
        if (setAside != asides)
        {
            Faults.Add($"life {life}: {setAside} store files were set aside where {asides} were damaged on purpose");
            asides = setAside;
        }
    }
}
