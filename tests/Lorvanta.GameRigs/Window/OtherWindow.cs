using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lorvanta.TestSupport;

/// <summary>
/// Another program's window on a <see cref="VirtualScreen"/> (xev's, which prints each button event it gets), placed
/// over a spot of the screen and on top of what is there; a click on it shows in <see cref="Presses"/>.
/// </summary>
public sealed class OtherWindow : IDisposable
{
    private const string Title = "Event Tester";

    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(10);

    private readonly VirtualScreen screen;
    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();

    private OtherWindow(VirtualScreen screen, Process process)
    {
        this.screen = screen;
        this.process = process;
    }

    /// <summary>How many presses of any button reached the window so far.</summary>
    public int Presses => output.Count(line => line.StartsWith("ButtonPress event", StringComparison.Ordinal));

    /// <summary>Opens the window with its inside at that place and size (as far as a window manager lets it), once it is on the screen.</summary>
    public static OtherWindow Open(VirtualScreen screen, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var start = new ProcessStartInfo("xev") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = screen.Display;
        foreach (var argument in new[] { "-geometry", $"{width}x{height}+{x}+{y}", "-event", "button" })
        {
            start.ArgumentList.Add(argument);
        }

        var window = new OtherWindow(screen, Process.Start(start)!);
        window.process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                window.output.Enqueue(text);
            }
        };
        window.process.BeginOutputReadLine();
        window.process.StandardError.ReadToEndAsync();
        try
        {
            screen.Xdotool("search", "--sync", "--onlyvisible", "--name", $"^{Title}$");
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Closes the window: it is gone from the screen once this returns (the X server removes it once it notices the program's end).</summary>
    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
        process.Dispose();
        var deadline = DateTime.UtcNow + CloseLimit;
        while (screen.ShowsWindow(Title) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }
    }
}
