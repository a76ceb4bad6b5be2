/*
 * Builds and runs command-line tools with captured output. StartInfo decides whether the tool is
 * launched directly or through runuser, and Run adds waiting, a time limit and failure reporting.
 * Callers that need a long-lived process use StartInfo alone and must drain both redirected
 * streams themselves.
 */
using System.Diagnostics;

namespace Lorvanta.TestSupport;

/// <summary>Runs the database tools for the private test servers, as the <c>postgres</c> user when the tests run as root
/// (PostgreSQL refuses to run as root).</summary>
public static class ToolRunner
{
    public static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    public static ProcessStartInfo StartInfo(string tool, IEnumerable<string> arguments, bool asPostgres)
    {
        var info = new ProcessStartInfo(asPostgres && IsRoot ? "runuser" : tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // As root, tool x with argument a becomes "runuser -u postgres -- x a"; the "--" keeps
        // runuser from reading the tool's own options.
        if (asPostgres && IsRoot)
        {
            foreach (var argument in new[] { "-u", "postgres", "--", tool })
                info.ArgumentList.Add(argument);
        }

        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        return info;
    }

    public static void Run(string tool, IEnumerable<string> arguments, bool asPostgres = false)
    {
        using var process = Process.Start(StartInfo(tool, arguments, asPostgres))!;
        // Both streams are read while the tool runs; otherwise a full pipe could stall it until
        // the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // The whole tree is killed because under runuser the tool itself is a child process.
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{tool} did not finish in a minute.");
        }

        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {output.Result}{errors.Result}");
    }
}
