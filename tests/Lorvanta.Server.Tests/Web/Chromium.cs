using System.Diagnostics;

namespace Lorvanta.Server.Tests.Web;

/// <summary>Debian's chromium, headless, each run in a profile folder of its own; what the page wrote to its console
/// comes back with the page.</summary>
internal static class Chromium
{
    public static string? Executable => ToolRunner.FindOnPath("chromium");

    public static string Missing => "chromium is not installed (apt-get install -y chromium); CI installs it.";

    /// <summary>The page's DOM after load, and the console lines the page made.</summary>
    public static async Task<(string Dom, string[] Console)> DumpDomAsync(string address, int width = 1280, int height = 900) =>
        await RunAsync(address, width, height, "--dump-dom");

    /// <summary>A screenshot of the page as a phone or a desktop shows it; the console lines come back.</summary>
    public static async Task<string[]> ScreenshotAsync(string address, string file, int width, int height) =>
        (await RunAsync(address, width, height, "--screenshot=" + file, "--hide-scrollbars")).Console;

    private static async Task<(string Dom, string[] Console)> RunAsync(string address, int width, int height, params string[] what)
    {
        using var profile = new TempFolder();
        var info = new ProcessStartInfo(Executable!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile.Path, "--enable-logging=stderr", "--v=0",
                     $"--window-size={width},{height}"])
            info.ArgumentList.Add(argument);
        // Chromium's sandbox refuses to start as root; a user's run keeps it.
        if (ToolRunner.IsRoot)
            info.ArgumentList.Add("--no-sandbox");
        foreach (var argument in what)
            info.ArgumentList.Add(argument);
        info.ArgumentList.Add(address);

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("chromium did not finish in 90 seconds.");
        }

        var console = (await errors).Split('\n').Where(line => line.Contains(":CONSOLE", StringComparison.Ordinal)).ToArray();
        return (await output, console);
    }
}
