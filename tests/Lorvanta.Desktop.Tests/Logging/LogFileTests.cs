using System.Diagnostics;
using System.Reflection;
using Lorvanta.Desktop.Logging;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Tests.Logging;

public sealed class LogFileTests
{
    [Fact]
    public void AtTheCapTheFileMovesAsideReplacingTheOlderOneAndNoRecentLineIsLost()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "lorvanta.log");
        File.WriteAllText(path + ".1", "from long ago\n");
        var lines = Enumerable.Range(1, 40).Select(n => $"line {n:D3} of the debug log").ToList();

        using (var log = new LogFile(path, TextWriter.Null, capBytes: 200))
        {
            lines.ForEach(log.Write);
        }

        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, 200);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 200);
        Assert.Equal(lines[^1], current[^1]);
        Assert.Equal(lines.TakeLast(previous.Length + current.Length), previous.Concat(current));
    }

    [Fact]
    public void ALaterLaunchAppendsToTheSameFile()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "lorvanta.log");

        using (var first = new LogFile(path, TextWriter.Null))
        {
            first.Write("first launch");
        }

        using (var second = new LogFile(path, TextWriter.Null))
        {
            second.Write("second launch");
        }

        Assert.Equal(["first launch", "second launch"], File.ReadAllLines(path));
        Assert.False(File.Exists(path + ".1"));
    }

    [Fact]
    public void AnUnwritableFileIsReportedOnceAndTheGameGoesOn()
    {
        using var folder = new TempFolder();
        var errors = new StringWriter();

        using (var log = new LogFile(Path.Combine(folder.Path, "missing-folder", "lorvanta.log"), errors))
        {
            log.Write("one");
            log.Write("two");
        }

        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>The log holds its file open, so the disk cannot be made read-only under it; it can fill.</summary>
    [SmallDiskFact]
    public void AFullDiskCostsTheLogLinesAndNeverTheGameAndTheLogSaysHowManyOnceItCanWriteAgain()
    {
        using var disk = new SmallDisk(64);
        var path = Path.Combine(disk.Path, "lorvanta.log");
        var errors = new StringWriter();
        var log = new LogFile(path, errors, reserveBytes: 0, retryAfter: TimeSpan.Zero);
        log.Write("before the disk filled");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path) && File.ReadAllText(path).Contains("before", StringComparison.Ordinal), TimeSpan.FromSeconds(30)));
        disk.Fill();

        for (var i = 0; i < 10; i++)
        {
            log.Write($"while full {i}");
            Assert.True(SpinWait.SpinUntil(() => log.Waiting == 0, TimeSpan.FromSeconds(30)));
        }

        // Off the queue is not yet dealt with: the last line may still be on its way to the disk, and emptying the
        // disk under it would let it through. The disk is mended once the writer has dropped all ten.
        Assert.True(SpinWait.SpinUntil(() => LinesLost(log) == 10, TimeSpan.FromSeconds(30)), $"{LinesLost(log)} lines counted lost while the disk was full");
        Assert.True(SpinWait.SpinUntil(() => errors.ToString().Contains("cannot be written", StringComparison.Ordinal), TimeSpan.FromSeconds(30)));
        disk.Empty();
        log.Write("after the disk was mended");
        log.Dispose();

        var lines = File.ReadAllLines(path);
        Assert.Equal("before the disk filled", lines[0]);
        Assert.Matches("^[-0-9]{10} [:.0-9]{12} Log: 10 lines were lost here \\(.+\\)$", lines[1]);
        Assert.Equal("after the disk was mended", lines[^1]);
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [SmallDiskFact]
    public void TheLogLeavesItsReserveFreeForTheGamesSaves()
    {
        using var disk = new SmallDisk(128);
        var path = Path.Combine(disk.Path, "lorvanta.log");
        var errors = new StringWriter();

        using (var log = new LogFile(path, errors))
        {
            for (var i = 0; i < 2000; i++)
            {
                log.Write($"line {i:D4} of a log that would fill the disk many times over, written as fast as it can go");
            }
        }

        Assert.InRange(DiskRoom.Free(path)!.Value, DiskRoom.LogReserve, long.MaxValue);
        Assert.True(new FileInfo(path).Length > 0, "the log wrote nothing at all");
        Assert.Contains("kept for the game's saves", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A FIFO with no reader stands for a disk that hangs: the writer waits in the system for ever.</summary>
    [Fact]
    public void AStalledDiskHoldsAtMostTheQueueInMemoryAndTheQuitDoesNotWaitForIt()
    {
        using var folder = new TempFolder();
        var path = folder.File("lorvanta.log");
        using (var mkfifo = Process.Start("mkfifo", [path]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        var errors = new StringWriter();
        var log = new LogFile(path, errors);
        for (var i = 0; i < 3 * LogFile.QueueLines; i++)
        {
            log.Write($"line {i}");
        }

        // A writer that came late may have taken all the queue held into its batch before the disk stalled it, so
        // the player's next lines fill the queue again: to its bound, and no further.
        var more = 0;
        Assert.True(
            SpinWait.SpinUntil(() =>
            {
                log.Write($"line after {more++}");
                return log.Waiting == LogFile.QueueLines;
            }, TimeSpan.FromSeconds(30)),
            $"{log.Waiting} lines waiting; the log said: {errors}");
        for (var i = 0; i < LogFile.QueueLines; i++)
        {
            log.Write($"line beyond {i}");
        }

        Assert.Equal(LogFile.QueueLines, log.Waiting);
        var closing = Stopwatch.StartNew();
        log.Dispose();

        Assert.InRange(closing.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        Assert.Contains("did not take its last lines", errors.ToString(), StringComparison.Ordinal);

        // A reader lets the stalled writer go, so it ends with the test.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read);
    }

    /// <summary>A link under the log's name, to a file elsewhere or to nowhere: the log writes a file of its own, also after it rotates.</summary>
    [Theory]
    [InlineData("lorvanta.log", "victim.txt")]
    [InlineData("lorvanta.log", "nowhere.txt")]
    [InlineData("lorvanta.log.1", "victim.txt")]
    public void ALinkUnderTheLogsNamesLeavesWhatItPointsAtAlone(string name, string target)
    {
        using var folder = new TempFolder();
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var outside = Directory.CreateDirectory(folder.File("outside")).FullName;
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "a file of someone else's\n");
        var path = Path.Combine(data, "lorvanta.log");
        File.CreateSymbolicLink(Path.Combine(data, name), Path.Combine(outside, target));

        using (var log = new LogFile(path, TextWriter.Null, capBytes: 100))
        {
            for (var i = 0; i < 20; i++)
            {
                log.Write($"line {i:D2} of the debug log");
            }
        }

        Assert.Equal("a file of someone else's\n", File.ReadAllText(victim));
        Assert.Equal([victim], Directory.GetFiles(outside));
        Assert.Equal("line 19 of the debug log", File.ReadAllLines(path)[^1]);
        Assert.Null(new FileInfo(path).LinkTarget);
    }

    /// <summary>The count the writer keeps of the lines it dropped, which its next write reports; the log shows it to no one before then.</summary>
    private static int LinesLost(LogFile log) =>
        (int)(typeof(LogFile).GetField("lost", BindingFlags.NonPublic | BindingFlags.Instance) ?? throw new MissingFieldException(nameof(LogFile), "lost")).GetValue(log)!;
}
