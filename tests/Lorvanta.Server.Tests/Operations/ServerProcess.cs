/*
 * Runs the built Lorvanta.Server.dll as a child process, so that tests can send it a real signal
 * and read its exit code. StartAsync returns only once /health/ready has answered with success,
 * while RunAsync runs one command to its end. Both launch through Start, which redirects the
 * output streams; these must be drained, or a full pipe would block the child. A caller ends a
 * server in an orderly way with TerminateAsync, and Dispose kills one that is still running.
 */
using System.Diagnostics;

namespace Lorvanta.Server.Tests.Operations;

/// <summary>The built server as a process of its own (beside the tests), on SQLite in a given data folder, or one of its
/// commands run to the end.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    public string Address { get; }

    public Process Process => process;

    public static async Task<ServerProcess> StartAsync(string dataFolder)
    {
        var address = $"http://127.0.0.1:{FreePort.Next()}";
        // Limits of 0 switch rate limiting off, so heavy load from a single address is not
        // refused.
        var server = new ServerProcess(Start([$"--urls={address}", "--Leaderboard:DataFolder=" + dataFolder, "--Leaderboard:RateLimit:PlayerPerSecond=0",
            "--Leaderboard:RateLimit:LoginPerMinute=0", "--Leaderboard:RateLimit:LoginPerNetworkPerMinute=0", "--Leaderboard:RateLimit:NewAccountsPerAddressPerHour=0",
            "--Leaderboard:RateLimit:NewAccountsPerNetworkPerHour=0", "--Leaderboard:RateLimit:NewAccountsPerMinute=0", "--Leaderboard:RateLimit:TicketLookupsPerMinute=0",
            "--Logging:LogLevel:Default=Warning"], keepErrors: false), address);
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(5) };
        // Up to 600 tries with 100 ms between them give the server about a minute or more; a
        // process that has already exited ends the wait early.
        for (var attempt = 0; attempt < 600 && !server.process.HasExited; attempt++)
        {
            try
            {
                // A refused connection throws, while an answer such as 503 just falls through;
                // both lead to the pause and another try.
                if ((await client.GetAsync(address + "/health/ready")).IsSuccessStatusCode)
                    return server;
            }
            catch (HttpRequestException)
            {
                // Still starting.
            }

            await Task.Delay(100);
        }

        server.Dispose();
        throw new InvalidOperationException("The server process did not start.");
    }

    /// <summary>Runs <c>Lorvanta.Server ARGS</c> to its end: the exit code and what it wrote to standard error.</summary>
    public static async Task<(int ExitCode, string Errors)> RunAsync(params string[] arguments)
    {
        using var process = Start(arguments, keepErrors: true);
        // Reading starts before the wait, because a child blocked on a full error pipe would not
        // exit.
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(1)).Token);
        return (process.ExitCode, await errors);
    }

    /// <summary>Sends SIGTERM, as a service manager stopping the server does, and waits for the exit code.</summary>
    public async Task<int> TerminateAsync()
    {
        // Process.Kill would send SIGKILL on Unix and leave the server no chance to finish its
        // calls, so the signal goes through the kill tool.
        ToolRunner.Run("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(1)).Token);
        return process.ExitCode;
    }

    public void Dispose()
    {
        // Disposing a Process only releases the handle and leaves the child running, so it is
        // killed first.
        if (!process.HasExited)
            process.Kill();
        process.Dispose();
    }

    private static Process Start(string[] arguments, bool keepErrors)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, which keeps the
        // child on the same installation; otherwise the one on the PATH is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lorvanta.Server.dll"));
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        // With keepErrors the stream stays untouched for RunAsync, since line events and direct
        // reads cannot be mixed on one stream.
        if (!keepErrors)
        {
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
        }

        return process;
    }
}
