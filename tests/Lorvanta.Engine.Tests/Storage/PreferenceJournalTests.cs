using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

/// <summary>
/// Every step that changed the store is on the disk when the step ends. A copy of the folder's files taken at
/// that moment is what a SIGKILL leaves (the system keeps what was written), so a launch on the copy must find
/// the step, though the store file itself is only written a quarter second later.
/// </summary>
public sealed class PreferenceJournalTests
{
    [Fact]
    public void AStepIsOnTheDiskTheMomentItEndsAndALaunchAfterAKillFindsIt()
    {
        using var folder = new TempFolder();
        using var killedAt = new TempFolder();
        using (var data = GameData.Open(folder.Path, null, new RecordingLog()))
        {
            data.Store.SetInt("Kredit", 500);
            data.Flush();
            Step(data.Store, ("Kredit", 470), ("Score", 12));
            CopyFiles(folder.Path, killedAt.Path);
        }

        Assert.Equal(500, StoreFileKredit(killedAt.Path));
        var log = new RecordingLog();
        using var relaunched = GameData.Open(killedAt.Path, null, log);
        Assert.Equal(470, relaunched.Store.GetInt("Kredit"));
        Assert.Equal(12, relaunched.Store.GetInt("Score"));
        Assert.Contains(log.All, line => line.Contains("taken from", StringComparison.Ordinal));
        Assert.Equal(470, StoreFileKredit(killedAt.Path));
    }

    public static TheoryData<string> Tears => ["cut short", "a byte changed", "zeros", "the magic gone"];

    /// <summary>A crash while the newest state was being written leaves that state torn: the one before it, whose frame was drawn, comes back.</summary>
    [Theory]
    [MemberData(nameof(Tears))]
    public void ATornLastStateGivesWayToTheStepBeforeIt(string tear)
    {
        using var folder = new TempFolder();
        using var killedAt = new TempFolder();
        using (var data = GameData.Open(folder.Path, null, new RecordingLog()))
        {
            data.Flush();
            Step(data.Store, ("Kredit", 300));
            Step(data.Store, ("Kredit", 200));
            CopyFiles(folder.Path, killedAt.Path);
        }

        Tear(Path.Combine(killedAt.Path, PreferenceJournal.FileName), tear);

        using var relaunched = GameData.Open(killedAt.Path, null, new RecordingLog());
        Assert.Equal(300, relaunched.Store.GetInt("Kredit"));
    }

    /// <summary>After a clean quit the store file alone is what counts, so one set down by hand between games is read as it stands.</summary>
    [Fact]
    public void AfterACleanQuitTheStoreFileIsReadAsItStands()
    {
        using var folder = new TempFolder();
        using (var data = GameData.Open(folder.Path, null, new RecordingLog()))
        {
            Step(data.Store, ("Kredit", 300));
        }

        PreferenceFile.WriteAtomically(folder.File(PersistentPreferences.FileName), new Dictionary<string, PreferenceValue> { ["Kredit"] = PreferenceValue.Of(9000) });

        using var relaunched = GameData.Open(folder.Path, null, new RecordingLog());
        Assert.Equal(9000, relaunched.Store.GetInt("Kredit"));
    }

    /// <summary>A store grown past what a slot holds (a huge text) still reaches the disk whole at its step.</summary>
    [Fact]
    public void AStateLargerThanASlotIsKeptWhole()
    {
        using var folder = new TempFolder();
        using var killedAt = new TempFolder();
        var large = new string('x', 300_000);
        using (var data = GameData.Open(folder.Path, null, new RecordingLog()))
        {
            data.Flush();
            Step(data.Store, ("Kredit", 10));
            data.Store.BeginChanges();
            data.Store.SetString("Note", large);
            data.Store.SetInt("Kredit", 20);
            data.Store.EndChanges();
            Step(data.Store, ("Kredit", 30));
            CopyFiles(folder.Path, killedAt.Path);
        }

        using var relaunched = GameData.Open(killedAt.Path, null, new RecordingLog());
        Assert.Equal(30, relaunched.Store.GetInt("Kredit"));
        Assert.Equal(large, relaunched.Store.GetString("Note"));
    }

    /// <summary>A line the game logs in a step reaches the log only once the step is on the disk.</summary>
    [Fact]
    public void ALineLoggedInAStepComesOutOnlyOnceTheStepIsOnTheDisk()
    {
        using var folder = new TempFolder();
        using var data = GameData.Open(folder.Path, null, new RecordingLog());
        var journal = Path.Combine(folder.Path, PreferenceJournal.FileName);
        var seen = new List<(string Line, int? KreditOnDisk)>();
        var log = new StepOrderedLog(new CallbackLog(line => seen.Add((line, JournalKredit(journal)))), data.Store);

        data.Store.BeginChanges();
        data.Store.SetInt("Kredit", 1000);
        log.Log("WRONG: the stake is lost");
        data.Store.SetInt("Kredit", 990);
        Assert.Empty(seen);
        data.Store.EndChanges();
        log.Log("outside a step");

        Assert.Equal([("WRONG: the stake is lost", 990), ("outside a step", 990)], seen);
    }

    private static void Step(PreferenceStore store, params (string Key, int Value)[] writes)
    {
        store.BeginChanges();
        try
        {
            foreach (var (key, value) in writes)
            {
                store.SetInt(key, value);
            }
        }
        finally
        {
            store.EndChanges();
        }
    }

    private static void CopyFiles(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }

    public static TheoryData<string> JournalTakenAway => ["deleted", "a symbolic link", "a hard link"];

    /// <summary>
    /// A journal deleted while the game runs, or whose name now leads to a file elsewhere, is made again at the next
    /// step: the step is still on the disk when it ends (a kill cannot undo it), and no file elsewhere changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(JournalTakenAway))]
    public void AJournalTakenAwayWhileTheGameRunsIsMadeAgainAtTheNextStep(string how)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        using var killedAt = new TempFolder();
        var journal = Path.Combine(folder.Path, PreferenceJournal.FileName);
        var elsewhere = outside.File("elsewhere");
        File.WriteAllText(elsewhere, "a file of someone else's\n");
        var log = new RecordingLog();
        using (var data = GameData.Open(folder.Path, null, log))
        {
            data.Store.SetInt("Kredit", 500);
            data.Flush();
            File.Delete(journal);
            if (how == "a symbolic link")
            {
                File.CreateSymbolicLink(journal, elsewhere);
            }
            else if (how == "a hard link")
            {
                HardLink(elsewhere, journal);
            }

            Step(data.Store, ("Kredit", 470));
            CopyFiles(folder.Path, killedAt.Path);
            Step(data.Store, ("Kredit", 440));
            Assert.Equal(440, JournalKredit(journal));
        }

        Assert.Equal("a file of someone else's\n", File.ReadAllText(elsewhere));
        Assert.DoesNotContain(log.All, line => line.Contains("could not be written", StringComparison.Ordinal));
        using var relaunched = GameData.Open(killedAt.Path, null, new RecordingLog());
        Assert.Equal(470, relaunched.Store.GetInt("Kredit"));
    }

    /// <summary>
    /// A journal that cannot be written any more (a folder put under its name) gives way to the store file, written
    /// whole within the step: the step is still on the disk when it ends, never left to the writer's next round.
    /// </summary>
    [Fact]
    public void WithoutAJournalEachStepWritesTheStoreFileBeforeItEnds()
    {
        using var folder = new TempFolder();
        using var killedAt = new TempFolder();
        var journal = Path.Combine(folder.Path, PreferenceJournal.FileName);
        var log = new RecordingLog();
        using (var data = GameData.Open(folder.Path, null, log))
        {
            data.Store.SetInt("Kredit", 500);
            data.Flush();
            File.Delete(journal);
            Directory.CreateDirectory(Path.Combine(journal, "in the way"));

            Step(data.Store, ("Kredit", 470));
            Assert.Equal(470, StoreFileKredit(folder.Path));
            Step(data.Store, ("Kredit", 440), ("Score", 3));
            CopyFiles(folder.Path, killedAt.Path);
        }

        Assert.Contains(log.All, line => line.Contains("could not be written", StringComparison.Ordinal));
        using var relaunched = GameData.Open(killedAt.Path, null, new RecordingLog());
        Assert.Equal(440, relaunched.Store.GetInt("Kredit"));
        Assert.Equal(3, relaunched.Store.GetInt("Score"));
    }

    private static void HardLink(string existing, string name)
    {
        using var ln = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("ln", [existing, name]) { UseShellExecute = false })!;
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }

    private static int? StoreFileKredit(string folder) =>
        PreferenceFile.Read(Path.Combine(folder, PersistentPreferences.FileName)).Values?.GetValueOrDefault("Kredit").Integer;

    private static int? JournalKredit(string path) =>
        PreferenceJournal.Read(path).State is { } state ? PreferenceFile.Parse(state).Values?.GetValueOrDefault("Kredit").Integer : null;

    /// <summary>Damages the newest record as a crash in the middle of its write could.</summary>
    private static void Tear(string journal, string tear)
    {
        var bytes = File.ReadAllBytes(journal);
        var slot = BitConverter.ToInt32(bytes, 4);
        var newest = PreferenceJournal.Read(journal).Number;
        var start = 4096 + (int)(newest % 2 * slot);
        var length = 20 + BitConverter.ToInt32(bytes, start + 4);
        switch (tear)
        {
            case "cut short":
                Array.Clear(bytes, start + (length / 2), length - (length / 2));
                break;
            case "a byte changed":
                bytes[start + length - 3] ^= 0x20;
                break;
            case "zeros":
                Array.Clear(bytes, start, length);
                break;
            default:
                bytes[start] ^= 0xff;
                break;
        }

        File.WriteAllBytes(journal, bytes);
    }

    private sealed class CallbackLog(Action<string> onLine) : IDebugLog
    {
        public void Log(string message) => onLine(message);
    }
}
