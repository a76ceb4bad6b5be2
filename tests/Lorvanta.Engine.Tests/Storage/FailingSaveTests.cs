using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

/// <summary>A data folder that fails mid-game: the host is told at once, the log says what the disk lacks, and saving resumes by itself once the folder is mended.</summary>
public sealed class FailingSaveTests
{
    [SmallDiskTheory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void ADiskThatFailsMidGameIsToldAtOnceAndSavingResumesByItselfOnceItIsMended(string fault)
    {
        using var disk = new SmallDisk(256);
        var folder = disk.Folder("data");
        var log = new RecordingLog();
        using var data = GameData.Open(folder, null, log);
        var path = Path.Combine(folder, PersistentPreferences.FileName);
        var changes = new SavingChanges(data);
        data.Store.SetInt("Kredit", 2990);
        Assert.True(data.Flush());
        disk.Break(fault);

        data.Store.SetInt("Kredit", 3470);

        Assert.False(data.Flush());
        Assert.True(data.SaveFailing);
        Assert.Equal([false], changes.Seen);
        Assert.Equal(2990, StoredKredit(path));
        Assert.Contains(log.All, line => line.Contains("could not be written", StringComparison.Ordinal) && line.Contains("not saved: Kredit 3470 (the disk has 2990)", StringComparison.Ordinal));
        Assert.Equal("Kredit 3470 (the disk has 2990)", data.Unsaved());

        disk.Mend(fault);

        // No new change comes: the store tries again by itself.
        Assert.True(SpinWait.SpinUntil(() => changes.Seen.Count == 2, TimeSpan.FromSeconds(10)), "saving never resumed");
        Assert.Equal([false, true], changes.Seen);
        Assert.False(data.SaveFailing);
        Assert.Equal(3470, StoredKredit(path));
        Assert.Null(data.Unsaved());
        Assert.Contains(log.All, line => line.Contains("written to", StringComparison.Ordinal) && line.Contains("again", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderUnderTheStoresNameIsLeftAloneAndEverySaveFailsAndSaysSo()
    {
        using var folder = new TempFolder();
        var path = folder.File(PersistentPreferences.FileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "someone's.txt"), "kept");
        var log = new RecordingLog();
        using (var data = GameData.Open(folder.Path, null, log))
        {
            var changes = new SavingChanges(data);

            data.Store.SetInt("Kredit", 500);

            Assert.False(data.Flush());
            Assert.Equal([false], changes.Seen);
            Assert.Contains(log.All, line => line.Contains("is a folder, not a file", StringComparison.Ordinal));
        }

        // Looked at once the store has stopped: its writer's own tries hold the temporary copy for a moment while they write.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "someone's.txt")));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(path)), "the failed save left its temporary copy");
    }

    /// <summary>What the store told its host, in order; it tells from its writer thread.</summary>
    private sealed class SavingChanges
    {
        private readonly List<bool> seen = [];

        public SavingChanges(GameData data) => data.SavingChanged += saving =>
        {
            lock (seen)
            {
                seen.Add(saving);
            }
        };

        public List<bool> Seen
        {
            get
            {
                lock (seen)
                {
                    return [.. seen];
                }
            }
        }
    }

    private static int? StoredKredit(string path) => PreferenceFile.Read(path).Values?["Kredit"].Integer;
}
