using System.Text;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability;

/// <summary>
/// What a power cut can leave in the data folder that a killed process cannot: the cases are made on disk
/// by hand, and the game started over them must come back with the state given here. The journal's last
/// state was forced to disk before its step ended, so no power cut takes it: where it holds one, that is
/// the state to come back, whatever became of the store file.
/// </summary>
public static class PowerLoss
{
    public static readonly string[] Cases = ["temporary file written but never flushed", "rename that never happened", "zero-length store after a rename without flush"];

    /// <summary>Damages the folder as case <paramref name="kind"/> would and returns the state the game must load.</summary>
    public static StoreState Apply(int kind, string folder, Random random)
    {
        var path = Path.Combine(folder, PersistentPreferences.FileName);
        var temporary = AtomicFile.TemporaryPath(path);
        var current = File.ReadAllBytes(path);
        var journal = PreferenceJournal.Read(Path.Combine(folder, PreferenceJournal.FileName)).State;
        var kept = journal is null ? null : StoreState.FromValues(PreferenceFile.Parse(journal).Values ?? throw new InvalidDataException("the journal's state cannot be read"));
        return Damage(kind, path, temporary, current, random) is var left && kept is not null ? kept : left;
    }

    private static StoreState Damage(int kind, string path, string temporary, byte[] current, Random random)
    {
        switch (kind)
        {
            case 0:
                // The new data never left the cache: a prefix of it, or the zeros of unwritten blocks.
                var newer = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(current).Replace("\"K0\": ", "\"K0\": 9", StringComparison.Ordinal));
                File.WriteAllBytes(temporary, random.Next(2) == 0 ? newer[..random.Next(newer.Length)] : new byte[random.Next(1, newer.Length)]);
                return StoreState.FromFile(path);
            case 1:
                // A whole newer file that the directory never learned about: the old one stands.
                File.WriteAllBytes(temporary, Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(current).Replace("\"K0\": ", "\"K0\": 9", StringComparison.Ordinal)));
                return StoreState.FromFile(path);
            default:
                // The rename reached the disk, the data did not: the state before it is all there is.
                var previous = PreferenceFile.PreviousPath(path);
                var expected = File.Exists(previous) ? StoreState.FromFile(previous) : StoreState.Empty;
                // A new, empty file under the name, not the old one cut short: a game killed between linking the
                // previous state and its rename leaves both names on one file, and a real power cut never
                // empties the file the previous state still is.
                File.Delete(path);
                File.WriteAllBytes(path, []);
                return expected;
        }
    }
}
