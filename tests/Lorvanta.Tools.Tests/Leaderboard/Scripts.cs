/*
 * Runs a script in process and turns its output into JSON that tests can query. Run fails the test
 * if the runner does not report success; otherwise it parses each non-empty output line into one
 * element, in output order. The extension methods then go down from a dump to a node, a field or
 * the log, and GetProperty throws on a missing name, so a misspelt node fails the test instead of
 * passing quietly.
 */
using System.Text.Json;
using Lorvanta.Tools.Headless;

namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>Runs runner scripts over a data folder and reads their dumps.</summary>
internal static class Scripts
{
    public static List<JsonElement> Run(TempFolder folder, params string[] lines)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessMain.RunLines(lines, folder.Path, new GameSettings(), output, error);
        // The runner's error text becomes the assertion message, so a broken script line explains
        // itself in the test result.
        Assert.True(code == ScriptRunner.Success, error.ToString());
        // Clone detaches the element from its JsonDocument, which is not kept.
        return [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement.Clone())];
    }

    public static JsonElement Node(this JsonElement dump, string name) => dump.GetProperty("nodes").GetProperty(name);

    public static string Text(this JsonElement dump, string name) => dump.Node(name).GetProperty("text").GetString()!;

    public static bool Active(this JsonElement dump, string name) => dump.Node(name).GetProperty("active").GetBoolean();

    public static string Image(this JsonElement dump, string name) => dump.Node(name).GetProperty("image").GetString()!;

    public static int[] Colour(this JsonElement dump, string name) => [.. dump.Node(name).GetProperty("color").EnumerateArray().Select(channel => channel.GetInt32())];

    public static JsonElement Manager(this JsonElement dump) => dump.GetProperty("fields").GetProperty("LeaderboardManager");

    public static string[] Log(this JsonElement dump) => [.. dump.GetProperty("log").EnumerateArray().Select(line => line.GetString()!)];

    /// <summary>Rank, name and score of a row, as shown.</summary>
    public static string[] Row(this JsonElement dump, int row) => [dump.Text($"red{row}"), dump.Text($"user{row}"), dump.Text($"score{row}")];

    public static int[][] RowColours(this JsonElement dump, int row) => [dump.Colour($"red{row}"), dump.Colour($"user{row}"), dump.Colour($"score{row}")];
}
