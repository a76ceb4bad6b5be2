/*
 * Checks the preference store that keeps itself on disk: when writes arrive, what survives
 * reopening and how damaged files are treated. Tests work in a temporary folder and look at the
 * file directly through PreferenceFile or ReadKredit, so they see what is on disk and not just
 * what is in memory. Where the game's own defaults matter, they launch a whole game over the
 * folder instead. One test uses a plain in-memory store to fix the rule for reading a key as the
 * wrong type.
 */
using Lorvanta.Platform.Headless;
using Lorvanta.Platform.Storage;

namespace Lorvanta.Tests.Storage;

public sealed class PersistentPreferencesTests
{
    [Fact]
    public void WritesReachTheDiskWithoutAFlushAndSurviveReopening()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        using (var prefs = PersistentPreferences.Open(folder.Path, log))
        {
            prefs.Store.SetInt("Kredit", 0);
            prefs.Store.SetString("Dobitnistring", "TWO PAIRS");
            Assert.Equal(0, prefs.Store.GetInt("Kredit"));

            // The write happens in the background, so the test polls every 20 ms for up to 10
            // seconds. A file that does not exist yet reads as null, which differs from 0 and
            // keeps the loop going.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (ReadKredit(folder) != 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }

            Assert.Equal(0, ReadKredit(folder));
        }

        // Opened only after the block above has disposed the first store, so the values can come
        // only from disk.
        using var reopened = PersistentPreferences.Open(folder.Path, log);
        Assert.Equal(0, reopened.Store.GetInt("Kredit"));
        // GetInt alone cannot tell a stored 0 from a missing key; HasKey can.
        Assert.True(reopened.Store.HasKey("Kredit"));
        Assert.Equal("TWO PAIRS", reopened.Store.GetString("Dobitnistring"));
    }

    [Fact]
    public void AWriteAfterTheStoreIsDisposedStillReachesTheDisk()
    {
        using var folder = new TempFolder();
        var prefs = PersistentPreferences.Open(folder.Path, new RecordingLog());
        prefs.Dispose();

        // The store object stays usable after disposal. The second Dispose makes sure that the
        // late value is on disk before the file is read.
        prefs.Store.SetInt("Kredit", 640);
        prefs.Dispose();

        Assert.Equal(640, ReadKredit(folder));
    }

    [Fact]
    public void FlushWritesEverythingAtOnce()
    {
        using var folder = new TempFolder();
        using var prefs = PersistentPreferences.Open(folder.Path, new RecordingLog());
        for (var i = 0; i < 100; i++)
        {
            prefs.Store.SetInt($"Key{i}", i);
        }

        prefs.Flush();

        // Read while the store is still open, so Flush itself must have finished the write,
        // without help from Dispose.
        var (values, problem) = PreferenceFile.Read(folder.File(PersistentPreferences.FileName));
        Assert.Null(problem);
        Assert.Equal(100, values!.Count);
        Assert.Equal(PreferenceValue.Of(99), values["Key99"]);
    }

    /// <summary>
    /// Each row pairs a label, used in the failure message, with the raw file content. Some rows
    /// are not valid JSON or lack the format header; others are well formed but hold a value of the
    /// wrong type or size under a key the game knows.
    /// </summary>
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
        // Note holds a text and K1 an integer. The balance of 77 differs from the default of 500,
        // so reading it back proves that the file was accepted.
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
        // The suffix after the file name varies, so the copy is found by pattern; there must be
        // exactly one, with the content unchanged.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PersistentPreferences.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(
            game.Log.All.Any(line => line.Contains("could not be read", StringComparison.Ordinal) && line.Contains(aside, StringComparison.Ordinal)),
            $"a store holding {what} is not reported in the log");
    }

    [Fact]
    public void AHalfWrittenTemporaryFileIsIgnored()
    {
        using var folder = new TempFolder();
        using (var prefs = PersistentPreferences.Open(folder.Path, new RecordingLog()))
        {
            prefs.Store.SetInt("Kredit", 321);
        }

        // Imitates a write interrupted before the temporary file replaced the real one; opening
        // must read only the finished file, which holds 321.
        File.WriteAllText(AtomicFile.TemporaryPath(folder.File(PersistentPreferences.FileName)), "{\"format\":\"lorv");

        using var reopened = PersistentPreferences.Open(folder.Path, new RecordingLog());
        Assert.Equal(321, reopened.Store.GetInt("Kredit"));
    }

    [Fact]
    public void ReadingAnIntegerUnderATextKeyGivesZeroAndKeepsTheText()
    {
        var store = new PreferenceStore();
        store.SetString("Kredit", "lots");

        // A type mismatch reads as 0 and does not convert, remove or overwrite the stored text.
        Assert.Equal(0, store.GetInt("Kredit"));
        Assert.True(store.HasKey("Kredit"));
        Assert.Equal("lots", store.GetString("Kredit"));
        Assert.Equal(string.Empty, store.GetString("Missing"));
    }

    /// <summary>
    /// Reads the balance from the file, bypassing any open store. The result is null when the file
    /// is missing or has no readable values, so callers can tell that from a stored 0.
    /// </summary>
    private static int? ReadKredit(TempFolder folder)
    {
        var path = folder.File(PersistentPreferences.FileName);
        return File.Exists(path) ? PreferenceFile.Read(path).Values?.GetValueOrDefault("Kredit").Integer : null;
    }
}
