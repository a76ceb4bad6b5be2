/*
 * Runs the built game as a child process: StartInfo prepares the command, which a caller may still
 * adjust, and Run starts it, collects both streams and enforces the time limit.
 */
using System.Diagnostics;

namespace Lorvanta.Desktop.Tests;

/// <summary>Starts the built game executable as a player or a script would.</summary>
internal static class GameProcess
{
    public static ProcessStartInfo StartInfo(params string[] arguments)
    {
        // An unset or empty variable falls back to whichever dotnet the PATH finds.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lorvanta.Desktop.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    public static (int ExitCode, string Output, string Error) Run(ProcessStartInfo start, TimeSpan limit)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both reads start before the wait, because a child that fills a pipe nobody drains would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {limit}");
        }

        return (process.ExitCode, output.Result, error.Result);
    }
}
