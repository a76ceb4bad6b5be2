using System.Diagnostics;
using Lorvanta.Desktop.Window;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Desktop.Tests.Platform;

/// <summary>An address counts as opened only when the opener says so: one that finds no browser is no "Opened" line.</summary>
public sealed class DesktopPlatformTests
{
    private const string Address = "https://lorvanta.example/store";

    public static TheoryData<string, bool, string, bool> Openers => new()
    {
        // opener, started, the line its end logs, a notice posted for the player
        { "true", true, "Opened " + Address, false },
        // xdg-open without a browser ends with a code of its own, as this does.
        { "false", true, "Could not open " + Address + ": false ended with code 1", true },
        { "/nonexistent/lorvanta-opener", false, "Could not open " + Address + ":", false },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void TheLogSaysOpenedOnlyWhenTheOpenerDid(string opener, bool started, string line, bool notice)
    {
        var log = new RecordingLog();
        var toast = new Toast();
        var changes = toast.Changes;
        var platform = new DesktopPlatform("device", toast, log, opener);

        Assert.Equal(started, platform.OpenUrl(new Uri(Address)));

        var clock = Stopwatch.StartNew();
        while (!log.All.Any(entry => entry.StartsWith(line, StringComparison.Ordinal)) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(10);
        }

        Assert.Contains(log.All, entry => entry.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal(opener == "true", log.All.Any(entry => entry.StartsWith("Opened", StringComparison.Ordinal)));
        Assert.Equal(notice, toast.Changes != changes);
    }
}
