/*
 * Gives a test an X display of its own. Start launches Xvfb, waits for the display number it
 * prints and wraps that number and the process in an instance. Capture and Xdotool each run one
 * outside tool against that display, wait for it to end and throw with its error text on a
 * non-zero exit code. Dispose ends the server, so both must be called before it.
 */
using System.Diagnostics;

namespace Lorvanta.TestSupport;

/// <summary>A private Xvfb display for one test, with screen captures as raw RGB pixels.</summary>
public sealed class VirtualScreen : IDisposable
{
    /// <summary>
    /// Also fixes the size of a capture: 1280 x 720 x 3 = 2,764,800 bytes, with the pixel at (x, y)
    /// starting at byte (y * Width + x) * 3.
    /// </summary>
    public const int Width = 1280;
    public const int Height = 720;

    private readonly System.Diagnostics.Process server;

    private VirtualScreen(string display, System.Diagnostics.Process server)
    {
        Display = display;
        this.server = server;
    }

    public string Display { get; }

    public static string? MissingTools(params string[] more)
    {
        // Xvfb and import are needed by every test here; a test that also uses xdotool passes that
        // name in. With the last two absent the result is "import and xdotool".
        var missing = new[] { "Xvfb", "import" }.Concat(more).Where(tool => !OnPath(tool)).ToList();
        return missing.Count == 0 ? null : string.Join(" and ", missing);
    }

    /// <summary>Starts Xvfb on a display number it picks itself and reports, so parallel servers never collide.</summary>
    public static VirtualScreen Start()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Descriptor 1 is the server's standard output, so the chosen number arrives on the
        // redirected pipe read below.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = System.Diagnostics.Process.Start(start)!;
        // Drained without waiting, because a full pipe would block the server.
        server.StandardError.ReadToEndAsync();
        var reported = server.StandardOutput.ReadLineAsync();
        // Ten seconds of silence, or an output that ends without a number, both land here. No
        // instance exists yet to dispose the process, so it is ended on the spot.
        if (!reported.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(reported.Result, out var number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }

        // Starts only once the line read has finished, since a reader allows one asynchronous read
        // at a time.
        server.StandardOutput.ReadToEndAsync();
        return new VirtualScreen($":{number}", server);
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
            // Read to the end before waiting: a tool blocked on a full error pipe would otherwise
            // never exit.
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

    /// <summary>Runs xdotool on this screen (pointer moves, button presses, keys) and waits for it.</summary>
    public void Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var tool = System.Diagnostics.Process.Start(start)!;
        var error = tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        if (tool.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool failed: {error}");
        }
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, tool)));
}
