using Lorvanta.Platform.Headless;
using Lorvanta.Platform.Storage;

namespace Lorvanta.Tests.Storage;

/// <summary>The game over its store on disk: the store's schema decides which files can be trusted.</summary>
public sealed class StoredGameTests
{
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "garbage", "\u0001\u0002 not json at all \u00ff" },
        { "truncated", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Kredit\":12" },
        { "another format", "{\"Kredit\":500}" },
        { "a fraction", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Kredit\":1.5}}" },
        { "a number too large", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Kredit\":9999999999}}" },
        { "a boolean", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Sound\":true}}" },
        { "empty", "" },
        { "a text under an integer key", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Kredit\":\"500\"}}" },
        { "an integer as the win label", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Dobitnistring\":5}}" },
    };

    [Fact]
    public void KeysTheGameDoesNotKnowMayHoldEitherType()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(PersistentPreferences.FileName), "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Note\":\"hi\",\"K1\":3,\"Kredit\":77}}");

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        Assert.Equal(77, game.Prefs.GetInt("Kredit"));
        Assert.Equal("hi", game.Prefs.GetString("Note"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsFromTheDefaults(string what, string content)
    {
        using var folder = new TempFolder();
        var path = folder.File(PersistentPreferences.FileName);
        File.WriteAllText(path, content);

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        Assert.Equal(500, game.Prefs.GetInt("Kredit"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PersistentPreferences.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(
            game.Log.All.Any(line => line.Contains("could not be read", StringComparison.Ordinal) && line.Contains(aside, StringComparison.Ordinal)),
            $"a store holding {what} is not reported in the log");
    }
}
