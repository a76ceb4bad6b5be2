using System.Collections.Concurrent;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>The game in its window, with what it prints to each stream kept line by line.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly System.Diagnostics.Process process;
    private readonly BlockingCollection<string> unread = [];

    private RunningGame(System.Diagnostics.Process process) => this.process = process;

    public ConcurrentQueue<string> Output { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public static RunningGame Start(VirtualScreen screen, TempFolder folder, params string[] options) => Start(screen, folder.Path, options);

    public static RunningGame Start(VirtualScreen screen, string dataFolder, params string[] options)
    {
        var start = GameProcess.StartInfo(["--data-dir", dataFolder, .. options]);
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

    /// <summary>The game with the whole log on its output, once it has drawn its first frame, at the menu or (Enter pressed) at the table.</summary>
    public static RunningGame Opened(VirtualScreen screen, string dataFolder, bool atTheTable)
    {
        var game = Start(screen, dataFolder, "--verbose");
        try
        {
            Assert.NotNull(game.WaitFor("First frame drawn"));
            if (atTheTable)
            {
                screen.Xdotool("key", "Return");
                Assert.NotNull(game.WaitFor("click on igraj"));
            }

            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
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

    /// <summary>Waits for the game to end by itself, then for the last of its output; false when it is still running.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            return false;
        }

        process.WaitForExit();
        return true;
    }

    /// <summary>Sends the game a signal by name: TERM ends it as closing the window does, STOP freezes it.</summary>
    public void Send(string signal)
    {
        using var kill = System.Diagnostics.Process.Start("kill", [$"-{signal}", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Ends the game at once, as a crash or a power cut would: SIGKILL, with no chance to save.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
        process.Dispose();
        unread.Dispose();
    }

    private static TimeSpan Remaining(DateTime deadline) => deadline > DateTime.UtcNow ? deadline - DateTime.UtcNow : TimeSpan.Zero;
}
