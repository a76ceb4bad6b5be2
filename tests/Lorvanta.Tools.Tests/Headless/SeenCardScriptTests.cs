using System.Text.Json;

namespace Lorvanta.Tools.Tests.Headless;

/// <summary>
/// A double-up card seen through the free look or a paid hint is the same card when the game is launched again
/// over its data folder; the cards nobody has seen are dealt anew, and the folder names none of them.
/// </summary>
public sealed class SeenCardScriptTests
{
    [Theory]
    // the press that shows the card, its position, right guesses before it
    [InlineData("promocija", 1, 0)]
    [InlineData("helpbtn3", 3, 2)]
    [InlineData("helpbtn10", 10, 1)]
    public void ACardSeenIsTheCardAfterARelaunch(string look, int position, int wins)
    {
        using var folder = new TempFolder();
        // High cards to win on, the tie at the position looked at.
        var cards = string.Join(' ', Enumerable.Range(1, 10).Select(n => n == position ? "26" : "30"));
        string[] first =
        [
            "pref int Kredit 500", "pref int Ulog 40", "pref text Dobitnistring FLUSH", "pref int platioHelp 1", "pref int brojacPromo 11",
            "press igraj", "frames 2", "random " + cards, "open 2", "frames 1",
            .. Enumerable.Repeat("press veca", wins), "press " + look, "dump",
        ];
        var (code, output, error) = Scripts.Run(folder, first);
        Assert.True(code == 0, error);
        var before = Scripts.Dumps(output)[0];
        var prefs = File.ReadAllText(Path.Combine(folder.Path, "preferences.json"));

        var (again, recalled, errors) = Scripts.Run(folder, "random 10 10 10 10 10 10 10 10 10 10", "press igraj", "frames 2", "dump");

        Assert.True(again == 0, errors);
        var after = Scripts.Dumps(recalled)[0];
        Assert.Equal(2, after.Screen());
        var dealt = Cards(after);
        Assert.Equal(26, dealt[position - 1]);
        Assert.Equal(Image(before, $"Help{position}"), Image(after, $"Help{position}"));
        Assert.True(after.GetProperty("nodes").GetProperty($"HelpSlika{position}").GetProperty("active").GetBoolean());
        // Cards played stay, every other card nobody had seen is dealt anew.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n <= wins ? 30 : n == position ? 26 : 10), dealt);
        // The folder held the cards played and the one seen, never a card ahead.
        Assert.Equal(wins, CountOf(prefs, "30"));
        Assert.Equal(1, CountOf(prefs, "26"));
    }

    private static int[] Cards(JsonElement dump) =>
        [.. dump.GetProperty("fields").GetProperty("DupliranjeManager").GetProperty("duplanje").EnumerateArray().Select(card => card.GetInt32())];

    private static string Image(JsonElement dump, string node) => dump.GetProperty("nodes").GetProperty(node).GetProperty("image").GetString()!;

    /// <summary>How many of the double-up's card keys hold that code.</summary>
    private static int CountOf(string prefs, string code)
    {
        using var document = JsonDocument.Parse(prefs);
        return Keys(document.RootElement).Count(pair => (pair.Name.StartsWith("InPlayPlayed", StringComparison.Ordinal) || pair.Name.StartsWith("InPlaySeen", StringComparison.Ordinal))
            && pair.Value.ToString() == code);
    }

    private static IEnumerable<JsonProperty> Keys(JsonElement element) =>
        element.ValueKind != JsonValueKind.Object ? [] : element.EnumerateObject().SelectMany(pair => pair.Value.ValueKind == JsonValueKind.Object ? Keys(pair.Value) : [pair]);
}
