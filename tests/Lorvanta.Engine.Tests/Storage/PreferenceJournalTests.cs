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

    /// <summary>A crash may stop the newest step's write after any of its bytes: each cut leaves the step before it, every value of it.</summary>
    [Fact]
    public void ALastRecordCutAtAnyByteGivesWayToTheStepBeforeIt()
    {
        using var folder = new TempFolder();
        using var killedAt = new TempFolder();
        using (var data = GameData.Open(folder.Path, null, new RecordingLog()))
        {
            data.Flush();
            Step(data.Store, ("Kredit", 300), ("Score", 5));
            data.Store.SetString("Note", "before");
            Step(data.Store, ("Kredit", 200), ("Score", 9));
            CopyFiles(folder.Path, killedAt.Path);
        }

        var journal = killedAt.File(PreferenceJournal.FileName);
        var whole = File.ReadAllBytes(journal);
        var (start, length) = JournalRecords(whole)[^1];
        Assert.Equal((200, 9, "before"), JournalValues(PreferenceJournal.Read(journal).State));
        for (var cut = 0; cut < length; cut++)
        {
            var torn = (byte[])whole.Clone();
            Array.Clear(torn, start + cut, length - cut);
            File.WriteAllBytes(journal, torn);
            Assert.Equal((300, 5, "before"), JournalValues(PreferenceJournal.Read(journal).State));
        }

        // The launch itself takes that step, and starts a journal of its own.
        using var relaunched = GameData.Open(killedAt.Path, null, new RecordingLog());
        Assert.Equal(300, relaunched.Store.GetInt("Kredit"));
    }

    /// <summary>
    /// A fold starts the journal afresh from the state the store file holds, carrying the steps written after
    /// that state (the journal is longer than the fold), and steps go on after it; a launch then finds the last one.
    /// </summary>
    [Fact]
    public void AFoldKeepsTheStepsTheStoreFileDoesNotHoldYet()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceJournal.FileName);
        var journal = PreferenceJournal.Create(path, 0, 1, Values(("Kredit", 100)));
        journal.Append(2, [Change("Kredit", 150)], Unused);
        journal.Append(3, [Change("Kredit", 170), Change("Score", 4)], Unused);
        journal.Append(4, [Change("Note", null), Change("Kredit", 190)], Unused);
        var before = new FileInfo(path).Length;

        journal.Fold(2, Values(("Kredit", 150), ("Note", "kept")));
        journal.Append(5, [Change("Kredit", 200)], Unused);

        Assert.Equal((200, 4, ""), JournalValues(PreferenceJournal.Read(path).State));
        Assert.Equal(journal.Number, PreferenceJournal.Read(path).Number);
        Assert.DoesNotContain("Note", PreferenceFile.Parse(PreferenceJournal.Read(path).State).Values!.Keys);

        // An older state than the journal starts from folds nothing.
        journal.Fold(1, Values(("Kredit", 100)));
        Assert.Equal((200, 4, ""), JournalValues(PreferenceJournal.Read(path).State));
        Assert.True(new FileInfo(path).Length <= before + 4096);
    }

    /// <summary>
    /// A crash after the store file took a newer state but before the journal was started afresh (with the new
    /// journal perhaps half made beside it) leaves the old journal whole, and the launch takes its last step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrashBetweenTheStoreFileAndTheJournalsRestartLosesNoStep(bool newJournalHalfMade)
    {
        using var folder = new TempFolder();
        using var killedAt = new TempFolder();
        using (var data = GameData.Open(folder.Path, null, new RecordingLog()))
        {
            data.Flush();
            Step(data.Store, ("Kredit", 300));
            Step(data.Store, ("Kredit", 250), ("Score", 7));
            data.Flush();
            Step(data.Store, ("Kredit", 220));
            CopyFiles(folder.Path, killedAt.Path);
        }

        Assert.Equal(250, StoreFileKredit(killedAt.Path));
        if (newJournalHalfMade)
        {
            var journal = File.ReadAllBytes(killedAt.File(PreferenceJournal.FileName));
            File.WriteAllBytes(PreferenceJournal.FoldingPath(killedAt.File(PreferenceJournal.FileName)), journal.AsSpan(0, journal.Length / 3).ToArray());
        }

        using var relaunched = GameData.Open(killedAt.Path, null, new RecordingLog());
        Assert.Equal(220, relaunched.Store.GetInt("Kredit"));
        Assert.Equal(7, relaunched.Store.GetInt("Score"));
        Assert.False(File.Exists(PreferenceJournal.FoldingPath(killedAt.File(PreferenceJournal.FileName))));
    }

    /// <summary>A long session: the writer folds the journal as it fills (the file shrinks), and a kill after it still finds the last step.</summary>
    [Fact]
    public void TheWriterFoldsTheJournalAsItFillsAndTheLastStepSurvives()
    {
        using var folder = new TempFolder();
        using var killedAt = new TempFolder();
        var journal = folder.File(PreferenceJournal.FileName);
        using (var data = GameData.Open(folder.Path, null, new RecordingLog()))
        {
            data.Store.SetString("HandLog1", new string('h', 20_000));
            var longest = new FileInfo(journal).Length;
            var folded = false;
            var giveUp = DateTime.UtcNow.AddSeconds(30);
            for (var step = 1; !folded && DateTime.UtcNow < giveUp; step++)
            {
                Step(data.Store, ("Kredit", step));
                data.Store.SetString("Note", new string('n', 200 + (step % 300)));
                var length = new FileInfo(journal).Length;
                folded = length < longest;
                longest = Math.Max(longest, length);

                // Time for the writer, as the frames between presses give it.
                Thread.Sleep(5);
            }

            Assert.True(folded, $"the journal grew to {longest} bytes and was never started afresh");
            Step(data.Store, ("Kredit", 5000));
            data.Store.SetString("Note", "last");
            CopyFiles(folder.Path, killedAt.Path);
        }

        using var relaunched = GameData.Open(killedAt.Path, null, new RecordingLog());
        Assert.Equal(5000, relaunched.Store.GetInt("Kredit"));
        Assert.Equal("last", relaunched.Store.GetString("Note"));
        Assert.Equal(new string('h', 20_000), relaunched.Store.GetString("HandLog1"));
    }

    private static IEnumerable<KeyValuePair<string, PreferenceValue>> Unused() => throw new InvalidOperationException("the journal was not taken away, so no whole state is asked for");

    private static KeyValuePair<string, PreferenceValue?> Change(string key, object? value) =>
        KeyValuePair.Create(key, value switch { int number => PreferenceValue.Of(number), string text => PreferenceValue.Of(text), _ => (PreferenceValue?)null });

    private static SortedDictionary<string, PreferenceValue> Values(params (string Key, object Value)[] values) =>
        new(values.ToDictionary(entry => entry.Key, entry => entry.Value is int number ? PreferenceValue.Of(number) : PreferenceValue.Of((string)entry.Value)), StringComparer.Ordinal);

    private static (int? Kredit, int? Score, string Note) JournalValues(byte[]? state)
    {
        var values = PreferenceFile.Parse(state ?? throw new InvalidDataException("the journal holds no state")).Values!;
        return (values.GetValueOrDefault("Kredit").Integer, values.GetValueOrDefault("Score").Integer, values.GetValueOrDefault("Note").Text ?? "");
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
        var (start, length) = JournalRecords(bytes)[^1];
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

    /// <summary>Where each record of a journal file starts and how long it is: after a 4 KiB head, records of a 20-byte header and their length, up to the zeros of the room.</summary>
    private static List<(int Start, int Length)> JournalRecords(byte[] bytes)
    {
        var records = new List<(int, int)>();
        for (var start = 4096; start + 20 <= bytes.Length && BitConverter.ToUInt32(bytes, start) != 0;)
        {
            var length = 20 + BitConverter.ToInt32(bytes, start + 4);
            records.Add((start, length));
            start += length;
        }

        return records;
    }

    private sealed class CallbackLog(Action<string> onLine) : IDebugLog
    {
        public void Log(string message) => onLine(message);
    }
}
