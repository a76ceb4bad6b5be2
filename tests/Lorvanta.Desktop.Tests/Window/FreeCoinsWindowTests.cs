/*
 * Plays the real game on a virtual screen with no credit left and checks that a rewarded advert
 * gets the player dealing again. A headless game first sets up the store, then the game process
 * opens the same folder. Keys and clicks go in through xdotool, and the log lines that come back
 * through a queue tell the test when to go on. Once the process has ended, the saved preferences
 * are read to check the balance.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class FreeCoinsWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [WindowFact("xdotool")]
    public void OutOfCoinsAPlayerGetsBackToPlayThroughFreeCoinsAndARewardedAdvert()
    {
        using var folder = new TempFolder();
        // This block disposes the headless game before the process starts, so the two never have
        // the folder open together.
        using (var setUp = Lorvanta.Engine.Headless.HeadlessGame.InFolder(LorvantaGame.Description, folder.Path).Launch())
        {
            setUp.Prefs.SetInt("Kredit", 0);
        }

        using var screen = VirtualScreen.Start();
        var start = GameProcess.StartInfo("--data-dir", folder.Path, "--verbose");
        start.Environment["DISPLAY"] = screen.Display;
        using var game = Process.Start(start)!;
        var lines = new BlockingCollection<string>();
        game.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                lines.Add(text);
            }
        };
        game.BeginOutputReadLine();
        // Drains standard error in the background, since a full pipe would block the game.
        game.StandardError.ReadToEndAsync();
        try
        {
            WaitFor(lines, "First frame drawn");
            Xdotool(screen, "key", "Return");
            Thread.Sleep(1500);
            Xdotool(screen, "key", "space");
            WaitFor(lines, "PRVO DELJENJE !!!");
            Thread.Sleep(1000);
            // FREE COINS in the shop panel, pressed and released over two frames.
            Xdotool(screen, "mousemove", "520", "488");
            Xdotool(screen, "mousedown", "1");
            Thread.Sleep(100);
            Xdotool(screen, "mouseup", "1");
            WaitFor(lines, "House rewarded advert for");
            WaitFor(lines, "vrednost 1");
            // The table under the advert already holds the coins; a key that reached it would deal a game.
            Xdotool(screen, "key", "space");
            Thread.Sleep(300);
            Xdotool(screen, "key", "Escape");
            WaitFor(lines, "House rewarded advert closed");
            Thread.Sleep(300);
            Xdotool(screen, "key", "space");
            WaitFor(lines, "PRVO DELJENJE !!!");
        }
        finally
        {
            // SIGTERM ends the game as closing the window does, so the store is saved.
            using (var stop = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                stop.WaitForExit();
            }

            Assert.True(game.WaitForExit(Patience));
        }

        var (values, problem) = PreferenceFile.Read(Path.Combine(folder.Path, "preferences.json"));
        Assert.Null(problem);
        Assert.Equal(0, values!["PromoCoins"].Integer);
        // 500 from the advert, less the bet of the first game played with them.
        Assert.Equal(490, values["Kredit"].Integer);
    }

    /// <summary>
    /// Takes lines off the queue until one starts with the prefix, dropping those it passes. Waits
    /// must therefore follow the order of the log, and the second wait for "PRVO DELJENJE !!!" can
    /// only be met by a line logged after the first. The 30 seconds cover the whole wait, not one
    /// line.
    /// </summary>
    private static void WaitFor(BlockingCollection<string> lines, string prefix)
    {
        var clock = Stopwatch.StartNew();
        while (lines.TryTake(out var line, Patience - clock.Elapsed))
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return;
            }
        }

        Assert.Fail($"the game never logged '{prefix}'");
    }

    /// <summary>
    /// Returns once xdotool has exited, so steps are sent in order; a non-zero exit code fails the
    /// test at that step.
    /// </summary>
    private static void Xdotool(VirtualScreen screen, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        start.Environment["DISPLAY"] = screen.Display;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var tool = Process.Start(start)!;
        tool.WaitForExit();
        Assert.Equal(0, tool.ExitCode);
    }
}
