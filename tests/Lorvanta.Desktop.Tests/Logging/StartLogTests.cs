/*
 * Checks StartLog, which accepts lines before there is a log to write to, holds them, and passes
 * them on once Open gives it a DesktopLog. One test checks order and error routing on a single
 * thread; the other calls Open while four tasks are writing. Both close the LogFile before reading
 * it and cut off the time stamps before comparing.
 */
using Lorvanta.Desktop.Logging;

namespace Lorvanta.Desktop.Tests.Logging;

public sealed class StartLogTests
{
    [Fact]
    public void LinesFromBeforeTheLogOpenedReachItInOrderAndErrorsStillReachTheTerminal()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "lorvanta.log");
        var terminal = new StringWriter();
        var errors = new StringWriter();
        var start = new StartLog();

        start.Log("raylib: window 1280x720");
        start.Error("raylib: the display refused a texture");
        start.Log("Font /f/DejaVuSans-Bold.ttf read");
        using (var file = new LogFile(path, TextWriter.Null))
        {
            var log = new DesktopLog(file, verbose: false, terminal, errors);
            // Written to the log directly before Open, so it precedes the held lines in the file
            // although it was logged after them.
            log.Notice("Data folder: /d");
            start.Open(log);
            start.Log("menu painted");
        }

        // The date fills positions 0 to 9 and a space follows at 10. Searching from 11 finds the
        // space after the time, at 23, so the message starts at 24.
        var lines = File.ReadAllLines(path).Select(line => line[(line.IndexOf(' ', 11) + 1)..]).ToList();
        Assert.Equal(["Data folder: /d", "raylib: window 1280x720", "raylib: the display refused a texture", "Font /f/DejaVuSans-Bold.ttf read", "menu painted"], lines);
        Assert.Equal("Data folder: /d", terminal.ToString().TrimEnd());
        // A held line must keep its kind: this error was logged before Open and still has to reach
        // the error stream.
        Assert.StartsWith("raylib: the display refused a texture", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task LinesFromManyThreadsAroundTheOpeningAreAllKeptOnce()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "lorvanta.log");
        var start = new StartLog();
        using (var file = new LogFile(path, TextWriter.Null))
        {
            var writers = Enumerable.Range(0, 4).Select(thread => Task.Run(() =>
            {
                for (var i = 0; i < 500; i++)
                {
                    start.Log($"line {thread}-{i}");
                }
            })).ToArray();
            // Nothing makes the tasks wait for Open, so the share of lines held and lines passed
            // straight on differs between runs. The tasks are awaited inside the using block so
            // that the file outlives the last write.
            start.Open(new DesktopLog(file, verbose: false, TextWriter.Null, TextWriter.Null));
            await Task.WhenAll(writers);
        }

        var lines = File.ReadAllLines(path).Select(line => line[(line.IndexOf(' ', 11) + 1)..]).ToList();
        Assert.Equal(2000, lines.Count);
        // The total alone could hide a lost line behind a doubled one; 4 tasks of 500 lines must
        // give 2000 different lines.
        Assert.Equal(2000, lines.Distinct().Count());
        foreach (var thread in Enumerable.Range(0, 4))
        {
            var own = lines.Where(line => line.StartsWith($"line {thread}-", StringComparison.Ordinal)).Select(line => int.Parse(line.Split('-')[1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, 500), own);
        }
    }
}
