/*
 * Starts the game's dll headless in a process of its own, with a script and a data folder, and
 * hands the running process to the caller, who reads its redirected output and waits for its end.
 */
using System.Diagnostics;

namespace Lorvanta.Reliability;

/// <summary>The built game, started as a player's shell would start it: `dotnet Lorvanta.Desktop.dll ...`.</summary>
public static class GameExecutable
{
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Lorvanta.Desktop.dll");

    public static Process StartScript(string script, string dataFolder)
    {
        // An unset or empty variable falls back to the dotnet command.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { DllPath, "--headless", "--script", script, "--data-dir", dataFolder })
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }
}
