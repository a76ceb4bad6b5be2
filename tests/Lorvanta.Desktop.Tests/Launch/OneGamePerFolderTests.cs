/*
 * Checks with real processes that a data folder admits one game at a time. A first window is
 * opened and frozen, a second window and a headless script are each refused with exit code 3, and
 * folder snapshots from before and after must match. Then the first game is killed and the same
 * script must succeed.
 */
using System.Text.Json;
using Lorvanta.Desktop.Tests.Window;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>While a window plays on a data folder, no second game runs there; once it is killed, the next one runs at once.</summary>
[Collection(WindowCollection.Name)]
public sealed class OneGamePerFolderTests
{
    private const int InUseExitCode = 3;
    private static readonly TimeSpan RefusalLimit = TimeSpan.FromSeconds(15);

    [WindowFact("xdotool")]
    public void ASecondWindowAndAScriptOnAFolderInUseSaySoAndChangeNothingAndAKillFreesTheFolder()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var script = folder.File("script.txt");
        File.WriteAllText(script, "press igraj\nframes 2\ndump\n");
        using var first = RunningGame.Opened(screen, data, atTheTable: true);
        // Gives the first game time to finish the writes of its opening before it is frozen.
        Thread.Sleep(TimeSpan.FromSeconds(1.5));

        // Frozen, the first game still holds its lock but writes nothing, so any change is the second one's.
        first.Send("STOP");
        var before = FolderSnapshot.Of(data);

        using (var second = RunningGame.Start(screen, data))
        {
            // Waits until a window with this title exists, so the refusal is proved on screen as
            // well as by exit code and error text.
            screen.Xdotool("search", "--sync", "--name", "^Lorvanta is already running$");
            Assert.True(second.WaitForExit(RefusalLimit), "the second window did not end by itself within 15 s");
            Assert.Equal(InUseExitCode, second.ExitCode);
            Assert.Contains(second.Errors, line => line.Contains($"already running with the data folder {data}", StringComparison.Ordinal));
        }

        var (code, _, error) = GameProcess.Run(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", data), RefusalLimit);
        Assert.Equal(InUseExitCode, code);
        Assert.Contains($"already running with the data folder {data}", error, StringComparison.Ordinal);
        Assert.Equal(before, FolderSnapshot.Of(data));

        // A killed game cannot tidy up, so the next start must cope with whatever it left behind.
        first.Kill();
        var (after, output, afterError) = GameProcess.Run(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", data), RefusalLimit);
        Assert.True(after == 0, $"the run after the kill ended with {after}: {afterError}");
        // The script dumps once, so the whole output must parse as a single JSON document.
        Assert.Equal(1, JsonDocument.Parse(output).RootElement.GetProperty("screen").GetInt32());
    }
}
