using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability;

/// <summary>
/// What a SIGKILL at this moment would leave a launch to find: the store's files copied as they stand (the
/// system keeps every write a killed process made) and opened as the next launch opens them.
/// </summary>
public static class KillView
{
    public static SortedDictionary<string, PreferenceValue> Load(string dataFolder, PreferenceSchema? schema)
    {
        var copy = Directory.CreateTempSubdirectory("lorvanta-kill-view-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(dataFolder, "preferences.*"))
            {
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            }

            using var opened = PersistentPreferences.Open(copy, new RecordingLog(keepLines: false), schema);
            return opened.Store.Snapshot().Values;
        }
        finally
        {
            ScratchFolder.Delete(copy);
        }
    }
}
