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

    private static int Flock(params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("flock", arguments) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
