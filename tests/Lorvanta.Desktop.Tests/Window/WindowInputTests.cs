using System.Collections.Concurrent;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>The real window under a virtual screen, driven by xdotool as a player's mouse and keyboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    private const int Tries = 20;
    private static readonly TimeSpan TapSpacing = TimeSpan.FromMilliseconds(250);

    // The centre of the table's auto-hold switch, which flips between two buttons at the same place.
    private const string AutoHoldX = "933";
    private const string AutoHoldY = "658";

    [WindowFact("xdotool")]
    public void AClickHeldForTenMillisecondsPressesTheButtonEveryTime()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder, "--verbose");
        Assert.NotNull(game.WaitFor("First frame drawn"));
        screen.Xdotool("mousemove", "640", "360");
        screen.Xdotool("key", "Return");
        Assert.NotNull(game.WaitFor("click on igraj"));
        screen.Xdotool("mousemove", AutoHoldX, AutoHoldY);

        // The table's first drawing paints its pictures, a long redraw; a player's first tap comes after it.
        Thread.Sleep(TimeSpan.FromSeconds(1));

        var clicked = new List<string>();
        for (var i = 0; i < Tries; i++)
        {
            screen.Xdotool("mousedown", "1", "sleep", "0.01", "mouseup", "1");
            clicked.Add(game.WaitFor("click on autohold", TimeSpan.FromSeconds(2)) ?? "missed");

            // A player's next tap comes a moment later, not during the redraw that this click started.
            Thread.Sleep(TapSpacing);
        }

        Assert.DoesNotContain("missed", clicked);
        Assert.All(clicked.Zip(clicked.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [WindowFact("xdotool")]
    public void APlayersTerminalShowsWhereTheDataIsAndNoDebugChatter()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder);
        Assert.NotNull(game.WaitFor("Data folder:"));
        var logPath = Path.Combine(folder.Path, "lorvanta.log");
        Assert.True(WaitUntil(() => File.Exists(logPath) && File.ReadAllText(logPath).Contains("First frame drawn", StringComparison.Ordinal)), "the window never drew its first frame");
        screen.Xdotool("mousemove", "640", "360");
        screen.Xdotool("key", "Return");
        Assert.True(WaitUntil(() => File.ReadAllText(logPath).Contains("click on igraj", StringComparison.Ordinal)), "Enter did not open the table");
        screen.Xdotool("key", "space");

        Assert.True(WaitUntil(() => File.ReadAllText(logPath).Contains("PRVO DELJENJE", StringComparison.Ordinal)), "the deal never reached the log file");
        Assert.All(game.Output, line => Assert.True(line.StartsWith("Data folder: ", StringComparison.Ordinal) || line == "No audio device: the game runs silently", $"the terminal showed '{line}'"));
        Assert.DoesNotContain(game.Errors, line => line.Contains("ALSA", StringComparison.Ordinal));
    }

    private static bool WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return true;
    }

    /// <summary>The game in its window, with what it prints to each stream kept line by line.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly System.Diagnostics.Process process;
        private readonly BlockingCollection<string> unread = [];

        private RunningGame(System.Diagnostics.Process process) => this.process = process;

        public ConcurrentQueue<string> Output { get; } = new();

        public ConcurrentQueue<string> Errors { get; } = new();

        public static RunningGame Start(VirtualScreen screen, TempFolder folder, params string[] options)
        {
            var start = GameProcess.StartInfo(["--data-dir", folder.Path, .. options]);
            start.Environment["DISPLAY"] = screen.Display;
            var game = new RunningGame(System.Diagnostics.Process.Start(start)!);
            game.process.OutputDataReceived += (_, line) =>
            {
                if (line.Data is { } text)
                {
                    game.Output.Enqueue(text);
                    game.unread.Add(text);
                }
            };
            game.process.ErrorDataReceived += (_, line) =>
            {
                if (line.Data is { } text)
                {
                    game.Errors.Enqueue(text);
                }
            };
            game.process.BeginOutputReadLine();
            game.process.BeginErrorReadLine();
            return game;
        }

        /// <summary>The next unread output line that starts with the text, skipping others; null when none comes in time.</summary>
        public string? WaitFor(string prefix, TimeSpan? limit = null)
        {
            var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(30));
            while (unread.TryTake(out var line, Remaining(deadline)))
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return line;
                }
            }

            return null;
        }

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
            unread.Dispose();
        }

        private static TimeSpan Remaining(DateTime deadline) => deadline > DateTime.UtcNow ? deadline - DateTime.UtcNow : TimeSpan.Zero;
    }
}
