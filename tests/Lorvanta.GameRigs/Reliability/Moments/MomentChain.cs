using System.Diagnostics;
using System.Text.Json;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability.Moments;

/// <summary>
/// One data folder, one game after another, each killed with SIGKILL while it stands at one of the moments
/// whose coins are in flight, some the moment the game has shown it (printed its dump). Every step is on the
/// disk when it ends, so the next life must load exactly the state the moment showed; it also checks that the
/// table's recall of it keeps every coin, the score and the statistics as the rules say.
/// </summary>
public sealed class MomentChain(string folder, int seed, int kills)
{
    // A third of the kills come at once, the rest after the game has stood still at its moment for a while.
    private const int LongestStandMs = 1000;

    private readonly Random random = new(seed);
    private readonly string script = Path.Combine(folder, "moment.txt");

    public int Kills { get; private set; }
    public int[] LeftOnDisk { get; } = new int[Enum.GetValues<InFlight>().Length];
    public long CoinsLost { get; private set; }
    public List<string> Faults { get; } = [];

    public void Run()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        (Dictionary<string, PreferenceValue> Start, string Script)? before = null;
        PlayState? shown = null;
        for (var life = 1; Faults.Count == 0; life++)
        {
            var last = Kills == kills;
            var moment = (Moment)((life - 1) % MomentScript.Moments);
            var text = last ? MomentScript.RecallOnly : MomentScript.ForLife(life, moment);
            File.WriteAllText(script, text);
            using var game = GameExecutable.StartScript(script, data);
            var errors = game.StandardError.ReadToEndAsync();
            var dumps = new List<string>();
            for (var n = 0; n < (last ? 2 : MomentScript.Dumps) && game.StandardOutput.ReadLine() is { } line; n++)
            {
                dumps.Add(line);
            }

            if (dumps.Count < (last ? 2 : MomentScript.Dumps))
            {
                game.WaitForExit();
                Faults.Add($"life {life}: {dumps.Count} dumps (exit {game.ExitCode}): {errors.Result.Trim()}");
                break;
            }

            var loaded = Read(dumps[0], out var loadedPrefs, out _);
            if (before is { } previous && !StateReplay.StatesOf(previous.Start, previous.Script).Contains(loaded.Key))
            {
                Faults.Add($"life {life}: the store loaded ({loaded}) is no state the life before went through");
            }

            if (shown is not null && loaded.Key != shown.Key)
            {
                Faults.Add($"life {life}: the store loaded ({loaded}) is not the state the life before showed when it was killed ({shown})");
            }

            LeftOnDisk[(int)loaded.InFlight]++;
            var recalled = Read(dumps[1], out _, out var screen);
            var (lost, faults) = RecallLedger.Check(loaded, screen, recalled);
            CoinsLost += lost;
            Faults.AddRange(faults.Select(fault => $"life {life}: {fault}"));
            before = (loadedPrefs, text);
            shown = last ? null : Read(dumps[^1], out _, out _);
            _ = game.StandardOutput.ReadToEndAsync();
            if (last)
            {
                game.WaitForExit();
                break;
            }

            if (random.Next(3) > 0)
            {
                Thread.Sleep(random.Next(LongestStandMs));
            }

            Kill(life, game, errors);
        }
    }

    private static PlayState Read(string dump, out Dictionary<string, PreferenceValue> prefs, out int screen)
    {
        using var document = JsonDocument.Parse(dump);
        var root = document.RootElement;
        screen = root.GetProperty("screen").GetInt32();
        var stored = root.GetProperty("prefs");
        prefs = stored.EnumerateObject().ToDictionary(
            member => member.Name,
            member => member.Value.ValueKind == JsonValueKind.Number ? PreferenceValue.Of(member.Value.GetInt32()) : PreferenceValue.Of(member.Value.GetString() ?? string.Empty),
            StringComparer.Ordinal);
        return PlayState.FromDumpPrefs(stored);
    }

    private void Kill(int life, Process game, Task<string> errors)
    {
        if (game.HasExited)
        {
            Faults.Add($"life {life}: the script ended before its kill (exit {game.ExitCode}): {errors.Result.Trim()}");
            return;
        }

        game.Kill();
        game.WaitForExit();
        Kills++;
    }
}
