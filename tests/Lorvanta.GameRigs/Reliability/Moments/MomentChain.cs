using System.Diagnostics;
using System.Text.Json;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability.Moments;

/// <summary>
/// One data folder, one game after another, each killed with SIGKILL while it stands at one of the moments
/// whose coins are in flight. The next life checks that the store it loaded is a state the life before went
/// through, and that the table's recall of it keeps every coin, the score and the statistics as the rules say.
/// </summary>
public sealed class MomentChain(string folder, int seed, int kills)
{
    // Most kills fall after the store has written the moment (within a quarter second), some before.
    private const int ShortestStandMs = 150;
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

            LeftOnDisk[(int)loaded.InFlight]++;
            var recalled = Read(dumps[1], out _, out var screen);
            var (lost, faults) = RecallLedger.Check(loaded, screen, recalled);
            CoinsLost += lost;
            Faults.AddRange(faults.Select(fault => $"life {life}: {fault}"));
            before = (loadedPrefs, text);
            _ = game.StandardOutput.ReadToEndAsync();
            if (last)
            {
                game.WaitForExit();
                break;
            }

            Thread.Sleep(random.Next(ShortestStandMs, LongestStandMs));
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
