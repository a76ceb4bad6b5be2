/*
 * Follows PersistentPreferences from a write in memory to the file on disk and back through a
 * reopening. Values are set through Store, reach the disk by a background write, a Flush or a
 * Dispose, and are then read with PreferenceFile.Read, which goes round the store and shows what
 * the disk really holds. The tests also cover leftover temporary files, the previous state kept
 * beside the store, and a full disk.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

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

            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The write comes at a time of the store's choosing, so the file is polled every 20 ms
            // for at most 10 seconds. A missing file reads as null, which differs from 0 and keeps
            // the loop going.
            while (ReadKredit(folder) != 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }

            Assert.Equal(0, ReadKredit(folder));
        }

        using var reopened = PersistentPreferences.Open(folder.Path, log);
        Assert.Equal(0, reopened.Store.GetInt("Kredit"));
        // GetInt gives 0 for a missing key as well, so only HasKey shows that the zero itself was
        // stored.
        Assert.True(reopened.Store.HasKey("Kredit"));
        Assert.Equal("TWO PAIRS", reopened.Store.GetString("Dobitnistring"));
    }

    [Fact]
    public void AWriteAfterTheStoreIsDisposedStillReachesTheDisk()
    {
        using var folder = new TempFolder();
        var prefs = PersistentPreferences.Open(folder.Path, new RecordingLog());
        prefs.Dispose();

        prefs.Store.SetInt("Kredit", 640);
        // The second Dispose must be allowed, and the value must be on the disk once it returns.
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

        var (values, problem) = PreferenceFile.Read(folder.File(PersistentPreferences.FileName));
        Assert.Null(problem);
        // The count shows that none of the hundred keys was lost, and Key99 that the last one set
        // is among them.
        Assert.Equal(100, values!.Count);
        Assert.Equal(PreferenceValue.Of(99), values["Key99"]);
    }

    /// <summary>What a power cut can leave beside the store: new data that never reached the disk whole, or a rename that never happened.</summary>
    [Theory]
    [InlineData("{\"format\":\"lorv")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Kredit\":999}}")]
    public void ATemporaryFileLeftBesideTheStoreIsIgnoredAndRemoved(string temporary)
    {
        using var folder = new TempFolder();
        using (var prefs = PersistentPreferences.Open(folder.Path, new RecordingLog()))
        {
            prefs.Store.SetInt("Kredit", 321);
        }

        var leftover = AtomicFile.TemporaryPath(folder.File(PersistentPreferences.FileName));
        // Written once the first store is closed, so that store's own writes cannot replace or
        // remove it.
        File.WriteAllText(leftover, temporary);

        using var reopened = PersistentPreferences.Open(folder.Path, new RecordingLog());
        // The third case is a whole, readable store holding 999, so 321 shows that even a sound
        // temporary file is not taken for the real one.
        Assert.Equal(321, reopened.Store.GetInt("Kredit"));
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void EachWriteKeepsTheStateBeforeItAsThePreviousState()
    {
        using var folder = new TempFolder();
        using var prefs = PersistentPreferences.Open(folder.Path, new RecordingLog());
        prefs.Store.SetInt("Kredit", 1);
        // Without a flush here both values could go out in one write, and the state with 1 would
        // never have been on disk to become the previous one.
        prefs.Flush();
        prefs.Store.SetInt("Kredit", 2);
        prefs.Flush();

        var path = folder.File(PersistentPreferences.FileName);
        Assert.Equal(PreferenceValue.Of(2), PreferenceFile.Read(path).Values!["Kredit"]);
        Assert.Equal(PreferenceValue.Of(1), PreferenceFile.Read(PreferenceFile.PreviousPath(path)).Values!["Kredit"]);
    }

    [SmallDiskFact]
    public void AFullDiskLeavesTheStoredFileAsItWasAndTheValueInMemoryUntilItCanBeWritten()
    {
        using var disk = new SmallDisk(64);
        var folder = disk.Folder("data");
        var log = new RecordingLog();
        using var prefs = PersistentPreferences.Open(folder, log);
        prefs.Store.SetInt("Kredit", 100);
        prefs.Flush();
        var path = Path.Combine(folder, PersistentPreferences.FileName);
        disk.Fill();

        prefs.Store.SetInt("Kredit", 200);
        // This write fails for lack of room, and Flush must come back without throwing.
        prefs.Flush();

        Assert.Equal(PreferenceValue.Of(100), PreferenceFile.Read(path).Values!["Kredit"]);
        Assert.Equal(200, prefs.Store.GetInt("Kredit"));
        Assert.Contains(log.All, line => line.Contains("could not be written", StringComparison.Ordinal));

        disk.Empty();
        // No value is set after the room is back: the 200 still waiting in memory is what gets
        // written.
        prefs.Flush();

        Assert.Equal(PreferenceValue.Of(200), PreferenceFile.Read(path).Values!["Kredit"]);
        Assert.Contains(log.All, line => line.Contains("written to", StringComparison.Ordinal) && line.Contains("again", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadingAnIntegerUnderATextKeyGivesZeroAndKeepsTheText()
    {
        var store = new PreferenceStore();
        store.SetString("Kredit", "lots");

        // The text is not converted, and reading it as an integer must not overwrite it, as the
        // next two checks show.
        Assert.Equal(0, store.GetInt("Kredit"));
        Assert.True(store.HasKey("Kredit"));
        Assert.Equal("lots", store.GetString("Kredit"));
        Assert.Equal(string.Empty, store.GetString("Missing"));
    }

    private static int? ReadKredit(TempFolder folder)
    {
        var path = folder.File(PersistentPreferences.FileName);
        // Null stands for a file that is missing or whose values could not be read, which keeps
        // both apart from a stored 0.
        return File.Exists(path) ? PreferenceFile.Read(path).Values?.GetValueOrDefault("Kredit").Integer : null;
    }
}
