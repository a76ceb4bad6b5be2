using System.Globalization;
using Lorvanta.Tools.Headless;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability.Moments;

/// <summary>
/// Plays a life's script again in this process, from the store that life loaded, and keeps every state of the
/// store after each step (each line, each frame): a kill can only leave one of them on disk.
/// </summary>
public static class StateReplay
{
    public static HashSet<string> StatesOf(IReadOnlyDictionary<string, PreferenceValue> start, string script)
    {
        var store = new PreferenceStore(start);
        var states = new HashSet<string>(StringComparer.Ordinal) { PlayState.FromStore(store.Snapshot().Values).Key };
        using var game = HeadlessGame.InMemory(store).Launch();
        var runner = new ScriptRunner(game, null, TextWriter.Null, TextWriter.Null);
        var seen = store.Version;
        void Keep()
        {
            if (store.Version != seen)
            {
                seen = store.Version;
                states.Add(PlayState.FromStore(store.Snapshot().Values).Key);
            }
        }

        foreach (var line in script.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var words = line.Split(' ');
            if (words[0] == "sleep")
            {
                continue;
            }

            if (words[0] == "frames")
            {
                for (var frame = int.Parse(words[1], CultureInfo.InvariantCulture); frame > 0; frame--)
                {
                    runner.Execute("frames 1");
                    Keep();
                }

                continue;
            }

            runner.Execute(line);
            Keep();
        }

        return states;
    }
}
