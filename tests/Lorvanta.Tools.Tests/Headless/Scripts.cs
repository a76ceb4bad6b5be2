/*
 * Runs script lines against the game in process and turns the output into JSON dumps for the tests
 * to query. Run returns the raw result for tests that expect a failure or reuse a folder; DumpsOf
 * is the short way for a script that must succeed in a fresh one.
 */
using System.Text.Json;
using Lorvanta.Tools.Headless;

namespace Lorvanta.Tools.Tests.Headless;

/// <summary>Runs script lines over a launched game in a data folder, as the executable's headless mode does.</summary>
internal static class Scripts
{
    /// <summary>
    /// The folder belongs to the caller. Passing the same one again launches the game over the data
    /// the previous run stored.
    /// </summary>
    public static (int Code, string Output, string Error) Run(TempFolder folder, params string[] lines)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessMain.RunLines(lines, folder.Path, new Lorvanta.GameSettings(), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each non-empty output line is parsed as one dump. Clone detaches the element from its
    /// JsonDocument, so it stays valid on its own.
    /// </summary>
    public static List<JsonElement> Dumps(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();

    /// <summary>The dumps of a script that must run to its end.</summary>
    public static List<JsonElement> DumpsOf(params string[] lines)
    {
        using var folder = new TempFolder();
        var (code, output, error) = Run(folder, lines);
        Assert.True(code == 0, error);
        return Dumps(output);
    }

    /// <summary>
    /// A preference that is absent reads as 0, while one holding text makes GetInt32 throw.
    /// </summary>
    public static int Pref(this JsonElement dump, string key) => dump.GetProperty("prefs").TryGetProperty(key, out var value) ? value.GetInt32() : 0;

    public static string? Advert(this JsonElement dump) => dump.GetProperty("advert").GetString();

    public static int Screen(this JsonElement dump) => dump.GetProperty("screen").GetInt32();

    public static IEnumerable<string> Log(this JsonElement dump) => dump.GetProperty("log").EnumerateArray().Select(line => line.GetString()!);
}
