using System.Diagnostics;

namespace Lorvanta.TestSupport;

/// <summary>
/// A private Xvfb display for one test, with screen captures as raw RGB pixels; optionally with a window
/// manager (openbox), which decorates, places and closes windows as a player's desktop does.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(10);

    private readonly System.Diagnostics.Process server;
    private System.Diagnostics.Process? windowManager;

    private VirtualScreen(string display, System.Diagnostics.Process server)
    {
        Display = display;
        this.server = server;
    }

    public string Display { get; }

    public static string? MissingTools(params string[] more)
    {
        var missing = new[] { "Xvfb", "import" }.Concat(more).Where(tool => !OnPath(tool)).ToList();
        return missing.Count == 0 ? null : string.Join(" and ", missing);
    }

    /// <summary>
    /// Starts Xvfb on a display number it picks itself and reports, so parallel servers never collide; with
    /// <paramref name="withWindowManager"/> openbox too (a test that asks for it names "openbox" and "wmctrl").
    /// </summary>
    public static VirtualScreen Start(bool withWindowManager = false)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = System.Diagnostics.Process.Start(start)!;
        server.StandardError.ReadToEndAsync();
        var reported = server.StandardOutput.ReadLineAsync();
        if (!reported.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(reported.Result, out var number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }

        server.StandardOutput.ReadToEndAsync();
        var screen = new VirtualScreen($":{number}", server);
        if (withWindowManager)
        {
            screen.StartWindowManager();
        }

        return screen;
    }

    /// <summary>The whole screen as bytes, three per pixel, row by row.</summary>
    public byte[] Capture()
    {
        var file = Path.Combine(Path.GetTempPath(), $"lorvanta-capture-{Guid.NewGuid():N}.rgb");
        var start = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[] { "-display", Display, "-window", "root", "-depth", "8", $"rgb:{file}" })
        {
            start.ArgumentList.Add(argument);
        }

        using (var import = System.Diagnostics.Process.Start(start)!)
        {
            var error = import.StandardError.ReadToEnd();
            import.WaitForExit();
            if (import.ExitCode != 0)
            {
                throw new InvalidOperationException($"import failed: {error}");
            }
        }

        var pixels = File.ReadAllBytes(file);
        File.Delete(file);
        return pixels;
    }

    /// <summary>Runs xdotool on this screen (pointer moves, button presses, keys) and waits for it; returns what it printed.</summary>
    public string Xdotool(params string[] arguments)
    {
        var (exitCode, output, error) = Run("xdotool", arguments);
        return exitCode == 0 ? output : throw new InvalidOperationException($"xdotool failed: {error}");
    }

    /// <summary>
    /// Asks the window manager to close the window of that title, as its close button and Alt+F4 do, once
    /// the manager has taken the window in; false when no such window came within the tool's time limit.
    /// </summary>
    public bool RequestClose(string title)
    {
        var deadline = DateTime.UtcNow + ToolLimit;
        do
        {
            // wmctrl finds only the windows the manager lists, and fails for one it does not list yet.
            if (Run("wmctrl", ["-F", "-c", title]).ExitCode == 0)
            {
                return true;
            }

            Thread.Sleep(20);
        }
        while (DateTime.UtcNow < deadline);
        return false;
    }

    /// <summary>Whether a window of that title is on the screen (mapped, and its parents too).</summary>
    public bool ShowsWindow(string title) => Run("xdotool", ["search", "--onlyvisible", "--name", $"^{title}$"]).ExitCode == 0;

    /// <summary>
    /// Where the inside of the window of that title is on the screen, as the window manager placed and sized it (by
    /// xwininfo: xdotool adds a managed window's place in its frame to its place on the screen once more).
    /// </summary>
    public (int X, int Y, int Width, int Height) WindowGeometry(string title)
    {
        var window = Xdotool("search", "--sync", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var (exitCode, output, error) = Run("xwininfo", ["-id", window]);
        if (exitCode != 0)
        {
            throw new InvalidOperationException($"xwininfo failed: {error}");
        }

        var fields = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(':', 2))
            .Where(pair => pair.Length == 2)
            .GroupBy(pair => pair[0].Trim())
            .ToDictionary(group => group.Key, group => group.First()[1].Trim());
        int Field(string name) => int.Parse(fields[name], System.Globalization.CultureInfo.InvariantCulture);
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    public void Dispose()
    {
        foreach (var process in new[] { windowManager, server })
        {
            if (process is null)
            {
                continue;
            }

            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }

            process.Dispose();
        }
    }

    private void StartWindowManager()
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = Display;
        start.ArgumentList.Add("--sm-disable");
        windowManager = System.Diagnostics.Process.Start(start)!;
        windowManager.StandardError.ReadToEndAsync();
        windowManager.StandardOutput.ReadToEndAsync();

        // wmctrl -m answers once a manager has claimed the screen.
        var deadline = DateTime.UtcNow + ToolLimit;
        while (Run("wmctrl", ["-m"]).ExitCode != 0)
        {
            if (DateTime.UtcNow > deadline || windowManager.HasExited)
            {
                Dispose();
                throw new InvalidOperationException("openbox did not take the screen");
            }

            Thread.Sleep(20);
        }
    }

    private (int ExitCode, string Output, string Error) Run(string tool, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = Display;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ToolLimit))
        {
            process.Kill();
            process.WaitForExit();
            throw new TimeoutException($"{tool} {string.Join(' ', arguments)} did not end within {ToolLimit}");
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, tool)));
}
