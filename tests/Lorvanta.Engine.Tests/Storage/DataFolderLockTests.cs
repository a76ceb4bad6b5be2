using System.Diagnostics;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

/// <summary>One game per data folder, held by a lock the system keeps on the open folder.</summary>
public sealed class DataFolderLockTests
{
    [Fact]
    public void ASecondGameOnAFolderInUseIsRefusedHavingWrittenNothingAndRunsOnceTheFirstHasEnded()
    {
        using var folder = new TempFolder();
        var first = GameData.Open(folder.Path, null, new RecordingLog());
        first.Store.SetInt("Kredit", 800);
        first.Flush();
        var before = FolderSnapshot.Of(folder.Path);

        var refused = Assert.Throws<DataFolderInUseException>(() => GameData.Open(folder.Path, null, new RecordingLog()));

        Assert.Contains("already running", refused.Message, StringComparison.Ordinal);
        Assert.Contains(folder.Path, refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, FolderSnapshot.Of(folder.Path));
        first.Dispose();
        using var second = GameData.Open(folder.Path, null, new RecordingLog());
        Assert.Equal(800, second.Store.GetInt("Kredit"));
        Assert.NotNull(second.WritableFolder);
    }

    /// <summary>util-linux's flock(1) sees the lock on the folder from another process, and the game sees its lock: the system's lock, not a file whose presence decides.</summary>
    [Fact]
    public void TheLockIsTheSystemsLockOnTheFolderThatOtherProcessesSee()
    {
        using var folder = new TempFolder();
        var lockFile = folder.Path;

        using (GameData.Open(folder.Path, null, new RecordingLog()))
        {
            Assert.Equal(1, Flock("-n", lockFile, "true"));
        }

        Assert.False(File.Exists(folder.File(DataFolderLock.FileName)), "no file stands for the lock, so none can be deleted to take it away");
        Assert.Equal(0, Flock("-n", lockFile, "true"));

        // The holder waits for the lock rather than giving up: the probe below takes it for a moment at every look.
        // It holds the lock itself (-o) and not its command, so killing it lets go whatever its child is doing.
        using var holder = Process.Start(new ProcessStartInfo("flock", ["-w", "60", "-o", lockFile, "sleep", "60"]) { UseShellExecute = false })!;
        try
        {
            Assert.True(SpinWait.SpinUntil(() => Flock("-n", lockFile, "true") == 1, TimeSpan.FromSeconds(30)), "flock(1) never took the lock");
            Assert.Throws<DataFolderInUseException>(() => GameData.Open(folder.Path, null, new RecordingLog()));
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        // The killed command lets go of the lock as the system ends it, a moment after the kill.
        Assert.True(SpinWait.SpinUntil(() => Flock("-n", lockFile, "true") == 0, TimeSpan.FromSeconds(30)), "the killed flock(1) kept the lock");
        using var after = GameData.Open(folder.Path, null, new RecordingLog());
        Assert.NotNull(after.WritableFolder);
    }

    /// <summary>Whatever files a player deletes from the folder while a game runs, a second game there is still refused and writes nothing.</summary>
    [Fact]
    public void DeletingEveryFileOfAFolderInUseDoesNotLetASecondGameIn()
    {
        using var folder = new TempFolder();
        using var first = GameData.Open(folder.Path, null, new RecordingLog());
        first.Store.SetInt("Kredit", 800);
        first.Flush();
        foreach (var file in Directory.GetFiles(folder.Path))
        {
            File.Delete(file);
        }

        var before = FolderSnapshot.Of(folder.Path);

        Assert.Throws<DataFolderInUseException>(() => GameData.Open(folder.Path, null, new RecordingLog()));
        Assert.Equal(before, FolderSnapshot.Of(folder.Path));
    }

    /// <summary>
    /// A folder renamed while its game runs takes the lock along, and a second game may lock a new folder under the
    /// old name: the first game then writes nothing by that name (neither the store nor its journal), so the two
    /// never undo each other's coins, and says its saves fail.
    /// </summary>
    [Fact]
    public void AGameWhoseFolderWasRenamedAwayWritesNothingIntoTheNewFolderUnderItsName()
    {
        using var root = new TempFolder();
        var named = root.File("data");
        var moved = root.File("moved");
        var first = GameData.Open(named, null, new RecordingLog());
        first.Store.SetInt("Kredit", 800);
        Assert.True(first.Flush());

        Directory.Move(named, moved);
        Directory.CreateDirectory(named);
        using (var second = GameData.Open(named, null, new RecordingLog()))
        {
            second.Store.SetInt("Kredit", 12345);
            Assert.True(second.Flush());
            var before = FolderSnapshot.Of(named);

            first.Store.SetInt("Kredit", 1);
            Assert.False(first.Flush());
            Assert.True(first.SaveFailing);
            first.Dispose();

            Assert.Equal(before, FolderSnapshot.Of(named));
        }

        using var again = GameData.Open(named, null, new RecordingLog());
        Assert.Equal(12345, again.Store.GetInt("Kredit"));
        using var away = GameData.Open(moved, null, new RecordingLog());
        Assert.Equal(800, away.Store.GetInt("Kredit"));
    }

    /// <summary>A folder moved away and back: once its name leads to it again, each step is in its journal again before it ends.</summary>
    [Fact]
    public void AFolderMovedBackHasItsStepsJournaledAgain()
    {
        using var root = new TempFolder();
        var named = root.File("data");
        var moved = root.File("moved");
        using var data = GameData.Open(named, null, new RecordingLog());
        data.Store.SetInt("Kredit", 800);
        Assert.True(data.Flush());

        Directory.Move(named, moved);
        data.Store.SetInt("Kredit", 700);
        data.Store.SetInt("Score", 40);
        Directory.Move(moved, named);
        data.Store.SetInt("Kredit", 600);

        // The journal records what each step changed: a value changed only while the folder was away is in it too.
        var journal = PreferenceJournal.Read(Path.Combine(named, PreferenceJournal.FileName)).State;
        Assert.NotNull(journal);
        Assert.Equal(600, PreferenceFile.Parse(journal).Values!["Kredit"].Integer);
        Assert.Equal(40, PreferenceFile.Parse(journal).Values!["Score"].Integer);
    }

    /// <summary>A data folder given as a symbolic link is locked as the folder it leads to, so a second game by its real name is refused.</summary>
    [Fact]
    public void AFolderReachedThroughALinkIsTheSameFolderToTheLock()
    {
        using var root = new TempFolder();
        var real = root.File("real");
        Directory.CreateDirectory(real);
        var link = root.File("link");
        Directory.CreateSymbolicLink(link, real);
        using var first = GameData.Open(link, null, new RecordingLog());
        first.Store.SetInt("Kredit", 800);
        Assert.True(first.Flush());

        Assert.Throws<DataFolderInUseException>(() => GameData.Open(real, null, new RecordingLog()));
        first.Store.SetInt("Kredit", 900);
        Assert.True(first.Flush());
    }

    private static int Flock(params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("flock", arguments) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
