using System.Globalization;
using System.Text.Json;
using Lorvanta.Script;
using Lorvanta.Tools.Headless;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// The window's game played again without a window: the same seed and the same presses deal the same cards,
/// so the states a script goes through are the states the window showed. It also finds the guesses that
/// survive each card of a double-up (or lose it), by playing each guess ahead.
/// </summary>
internal static class OutcomeReplay
{
    /// <summary>What a kill must keep: the coins (a take-half under way counts with the half it moves), the score and where the game stands.</summary>
    private static readonly string[] Kept =
    [
        PrefKeys.Score, InPlayKeys.Stage, InPlayKeys.Stake, InPlayKeys.Position, InPlayKeys.Over, InPlayKeys.Extra,
        .. Enumerable.Range(1, InPlayKeys.HandSize).Select(InPlayKeys.Card),
        .. Enumerable.Range(1, InPlayKeys.RunLength).Select(InPlayKeys.Played),
    ];

    /// <summary>The state a store holds, as one line: equal lines are states the player cannot tell apart.</summary>
    public static string StateOf(IReadOnlyDictionary<string, int> prefs) =>
        string.Join(' ', new[] { $"coins={prefs.GetValueOrDefault(PrefKeys.Kredit) + (long)prefs.GetValueOrDefault(InPlayKeys.Transfer)}" }
            .Concat(Kept.Select(key => $"{key}={prefs.GetValueOrDefault(key)}")));

    /// <summary>Plays the lines and returns the integer preferences of each dump.</summary>
    public static List<Dictionary<string, int>> Dumps(IEnumerable<string> lines)
    {
        using var folder = new TempFolder();
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);
        var code = HeadlessMain.RunLines([.. lines], folder.Path, new GameSettings(), output, error);
        Assert.True(code == 0, $"the replay failed: {error}");
        return [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Prefs)];
    }

    /// <summary>The state before the last step's press and every state in the two seconds after it.</summary>
    public static (string Before, HashSet<string> After) AroundLastPress(IReadOnlyList<string> prefix, IReadOnlyList<string> press)
    {
        var frames = Enumerable.Range(0, 120).SelectMany(_ => new[] { "frames 1", "dump" });
        var dumps = Dumps([.. prefix, "dump", .. press, "dump", .. frames]);
        return (StateOf(dumps[0]), [.. dumps.Skip(1).Select(StateOf)]);
    }

    /// <summary>
    /// The guesses from the double-up's first card: each one that survives its card, up to <paramref name="surviving"/> of
    /// them, then, when <paramref name="thenLose"/>, the first guess that loses (cards where neither guess loses are survived).
    /// </summary>
    public static List<string> Guesses(IReadOnlyList<string> atTheDoubleUp, int surviving, bool thenLose)
    {
        var path = new List<string>();
        for (var position = 1; position <= InPlayKeys.RunLength; position++)
        {
            var higherSurvives = Try(atTheDoubleUp, path, "veca");
            if (path.Count >= surviving)
            {
                if (!thenLose)
                {
                    return path;
                }

                if (!higherSurvives)
                {
                    return [.. path, "veca"];
                }

                if (!Try(atTheDoubleUp, path, "manja"))
                {
                    return [.. path, "manja"];
                }
            }

            // Where neither guess loses (the middle rank, the joker) higher is kept.
            Assert.True(higherSurvives || Try(atTheDoubleUp, path, "manja"), $"no guess survives card {position}");
            path.Add(higherSurvives ? "veca" : "manja");
        }

        Assert.False(thenLose, "no card of the run could be lost");
        return path;
    }

    /// <summary>Whether the guess at the card after the path survives it: the run moves on to the next card (or past the tenth); a loss leaves it where it was.</summary>
    private static bool Try(IReadOnlyList<string> atTheDoubleUp, List<string> path, string guess) =>
        Dumps([.. atTheDoubleUp, .. path.SelectMany(Press), .. Press(guess), "dump"])[0].GetValueOrDefault(InPlayKeys.Position) > path.Count + 1;

    /// <summary>A press as the window makes it, with the frames the window test waits after it: the cards of a deal or a draw turn for a second.</summary>
    public static IEnumerable<string> Press(string handler) => [$"press {handler}", handler is "deli" or "drugodeljenje" ? "frames 120" : "frames 30"];

    private static Dictionary<string, int> Prefs(string dump)
    {
        using var document = JsonDocument.Parse(dump);
        return document.RootElement.GetProperty("prefs").EnumerateObject()
            .Where(member => member.Value.ValueKind == JsonValueKind.Number)
            .ToDictionary(member => member.Name, member => member.Value.GetInt32(), StringComparer.Ordinal);
    }
}
