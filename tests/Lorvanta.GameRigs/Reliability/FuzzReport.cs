/*
 * Loads many mutated store files, one game at a time, and counts how each load ended. Run gives
 * every mutant a folder of its own and passes it to Check, which plays the game briefly on that
 * file and then compares the game's log, the files left in the folder and the balance found by a
 * separate reading of the mutant. Check returns an outcome when they agree and throws when they do
 * not; Run turns an exception into a fault line and goes on with the next store.
 */
using System.Globalization;
using System.Text.Json;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability;

/// <summary>
/// Starts the game over each damaged store, opens the table (which writes the balance back) and quits, then
/// checks: no exception; a damaged file recovered with a log line and kept aside exactly as it was; the
/// balance is what the file said or the default, never a stray 0; the store left behind reads whole.
/// </summary>
public sealed record FuzzReport(int Stores, int Salvaged, int SetAsideWhole, int ReadAsTheyStand, IReadOnlyList<string> Faults, TimeSpan Elapsed)
{
    private const int DefaultCoins = 500;

    public static FuzzReport Run(int count, int seed)
    {
        var started = DateTime.UtcNow;
        var root = Directory.CreateTempSubdirectory("lorvanta-fuzz-").FullName;
        var faults = new List<string>();
        int salvaged = 0, whole = 0, standing = 0;
        try
        {
            // One game at a time: the games share the process-wide sound player and advert registration.
            for (var index = 0; index < count; index++)
            {
                var mutant = StoreMutations.Make(index, count, new Random(HashCode.Combine(seed, index)));
                var folder = Directory.CreateDirectory(Path.Combine(root, index.ToString(CultureInfo.InvariantCulture))).FullName;
                try
                {
                    switch (Check(folder, mutant))
                    {
                        case Outcome.Salvaged:
                            salvaged++;
                            break;
                        case Outcome.SetAsideWhole:
                            whole++;
                            break;
                        // Only ReadAsItStands is left for this case.
                        default:
                            standing++;
                            break;
                    }
                }
#pragma warning disable CA1031 // Every failure of a load is the figure this tool reports.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    faults.Add($"store {index} ({StoreMutations.Kind(index, count)}, seed {seed}): {ex}");
                }
                finally
                {
                    ScratchFolder.Delete(folder);
                }
            }
        }
        finally
        {
            ScratchFolder.Delete(root);
        }

        return new FuzzReport(count, salvaged, whole, standing, [.. faults], DateTime.UtcNow - started);
    }

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Stores} mutated stores loaded: {Salvaged + SetAsideWhole} recovered with a log line and kept aside ({Salvaged} key by key, {SetAsideWhole} whole), " +
        $"{ReadAsTheyStand} still valid stores read as they stand; {Faults.Count} faults; {Elapsed.TotalSeconds:F1} s");

    private enum Outcome
    {
        ReadAsItStands,
        Salvaged,
        SetAsideWhole,
    }

    private static Outcome Check(string folder, byte[] mutant)
    {
        var path = Path.Combine(folder, PersistentPreferences.FileName);
        File.WriteAllBytes(path, mutant);
        int coins;
        IReadOnlyList<string> log;
        // The game is disposed at the end of this block, before the checks below look into the
        // folder.
        using (var game = HeadlessGame.InFolder(LorvantaGame.Description, folder).Launch())
        {
            game.Engine.Press("igraj");
            game.Frames(2);
            coins = game.Prefs.GetInt("Kredit");
            log = game.Log.All;
        }

        var recovered = log.Where(line => line.Contains("could not be read", StringComparison.Ordinal)).ToList();
        var asides = Directory.GetFiles(folder, PersistentPreferences.FileName + ".unreadable-*");
        // A recovery needs exactly one file set aside, byte for byte equal to the mutant. The
        // count is tested first, so asides[0] is read only when it exists.
        if (recovered.Count > 0 && (asides.Length != 1 || !File.ReadAllBytes(asides[0]).AsSpan().SequenceEqual(mutant)))
        {
            throw new InvalidDataException($"recovered, but {asides.Length} files were kept aside, not one copy of the damaged file");
        }

        var stated = StatedCoins(mutant, out var parses);
        // Silence in the log is accepted only when the mutant parses as JSON and nothing was set
        // aside.
        if (recovered.Count == 0 && (!parses || asides.Length > 0))
        {
            throw new InvalidDataException("a file that is not valid JSON was taken without a log line");
        }

        // The default passes even where the file states another number. With 120 in the file, 120
        // and 500 pass and 0 fails; with nothing readable, stated is null, which equals no
        // balance, so only 500 passes.
        if (coins != DefaultCoins && coins != stated)
        {
            throw new InvalidDataException($"the balance became {coins} where the file said {stated?.ToString(CultureInfo.InvariantCulture) ?? "nothing readable"}");
        }

        // The store is read again from disk, now as the game left it; Values is looked at only
        // once the store is known to be whole.
        var left = PreferenceFile.Read(path, LorvantaGame.Description.Schema);
        if (!left.IsWhole || left.Values!.GetValueOrDefault("Kredit").Integer != coins)
        {
            throw new InvalidDataException($"the store left behind does not read whole with the balance {coins}: {left.Problem ?? string.Join("; ", left.FellBack)}");
        }

        // The wording of the log tells the two recoveries apart: a line about keys that fell back
        // means key by key, and a recovery without one counts as whole.
        return recovered.Count == 0 ? Outcome.ReadAsItStands : recovered.Any(line => line.Contains("keys fell back", StringComparison.Ordinal)) ? Outcome.Salvaged : Outcome.SetAsideWhole;
    }

    private static bool IsKredit(JsonProperty entry)
    {
        // Caught per entry, so one bad name does not end the search through the others.
        try
        {
            return entry.NameEquals("Kredit");
        }
        catch (InvalidOperationException)
        {
            // A name that is not valid text is not Kredit.
            return false;
        }
    }

    /// <summary>What the file says the balance is, read on its own terms: an exact decimal number under Kredit, or null.</summary>
    private static decimal? StatedCoins(byte[] mutant, out bool parses)
    {
        try
        {
            using var document = JsonDocument.Parse(mutant);
            parses = true;
            decimal? stated = null;
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("values", out var values) && values.ValueKind == JsonValueKind.Object)
            {
                // A name may occur more than once in JSON; the last Kredit wins, and a last one
                // that is not a whole number resets the result to null.
                foreach (var entry in values.EnumerateObject().Where(IsKredit))
                {
                    // The raw text is parsed, so 1e2 gives 100 and 120.0 equals 120, while 12.5, a
                    // quoted number and one beyond decimal's range give null.
                    stated = entry.Value.ValueKind == JsonValueKind.Number && decimal.TryParse(entry.Value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && number == decimal.Truncate(number) ? number : null;
                }
            }

            return stated;
        }
        catch (JsonException)
        {
            parses = false;
            return null;
        }
    }
}
