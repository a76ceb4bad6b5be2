/*
 * Starts the real game with a user data path that can't be created and checks that it still opens,
 * explains itself once and closes normally. Standard output is collected line by line by a
 * callback, which also signals the first frame, while standard error is read whole in the
 * background. The test ends the game with SIGTERM, and only after its exit examines both streams
 * and the exit code.
 */
namespace Lorvanta.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class UnusableDataFolderWindowTests
{
    [WindowFact]
    public void AUserDataFolderThatCannotBeMadeStillOpensTheWindowAndSaysWhyOnce()
    {
        using var screen = VirtualScreen.Start();
        var start = GameProcess.StartInfo("--verbose");
        start.Environment["DISPLAY"] = screen.Display;
        // /dev/full is a device file, so no folder can be created beneath it, whatever rights the
        // user running the tests has.
        start.Environment["XDG_DATA_HOME"] = "/dev/full/data";
        using var game = System.Diagnostics.Process.Start(start)!;
        var lines = new List<string>();
        var firstFrame = new TaskCompletionSource();
        game.OutputDataReceived += (_, line) =>
        {
            // The callback runs on another thread than the test, so additions to the list are
            // guarded.
            lock (lines)
            {
                lines.Add(line.Data ?? string.Empty);
            }

            if (line.Data?.StartsWith("First frame drawn", StringComparison.Ordinal) == true)
            {
                firstFrame.TrySetResult();
            }
        };
        game.BeginOutputReadLine();
        // Reading starts before the waits, so a full error pipe can't block the game while the
        // test waits for its first frame.
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(firstFrame.Task.Wait(TimeSpan.FromSeconds(30)), "the window never drew its first frame");
            // SIGTERM closes the window as the player would.
            using (var terminate = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                terminate.WaitForExit();
            }

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the window did not close on SIGTERM");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }

            // Unlike the overload with a limit, this one also waits for the redirected output to
            // reach its end, so the closing line is in the list before it is searched.
            game.WaitForExit();
        }

        // Other error lines are allowed, but zero or two lines with this text fail the test.
        var message = Assert.Single(error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains("cannot keep its data", StringComparison.Ordinal));
        Assert.Contains("/dev/full is a file", message, StringComparison.Ordinal);
        Assert.Contains("runs in memory", message, StringComparison.Ordinal);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(lines, line => line.StartsWith("Closed; nothing saved", StringComparison.Ordinal));
    }
}
