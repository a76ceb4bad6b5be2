using Lorvanta.Desktop.Logging;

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
}
