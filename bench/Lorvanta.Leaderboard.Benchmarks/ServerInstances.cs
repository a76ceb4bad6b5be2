using System.Diagnostics;

namespace Lorvanta.Leaderboard.Benchmarks;

/// <summary>Server instances as processes of their own (the server's executable beside this program) on one PostgreSQL
/// and one Redis, each pinned with <c>taskset</c> to its own cores when asked, so that instances add processors as they
/// would on machines of their own; killed when the run ends.</summary>
internal sealed class ServerInstances : IAsyncDisposable
{
    private readonly List<Process> processes = [];

    private ServerInstances(IReadOnlyList<Uri> addresses) => Addresses = addresses;

    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>Starts <paramref name="count"/> instances with <paramref name="settings"/> each, instance i on the cores
    /// <paramref name="cores"/>[i] (a taskset list such as <c>0-1</c>) when given; returns once every one answers.</summary>
    public static async Task<ServerInstances> StartAsync(int count, IReadOnlyList<string> settings, IReadOnlyList<string> cores)
    {
        var addresses = Enumerable.Range(0, count).Select(_ => new Uri($"http://127.0.0.1:{FreePort.Next()}")).ToArray();
        var instances = new ServerInstances(addresses);
        try
        {
            for (var i = 0; i < count; i++)
                instances.Start(addresses[i], settings, i < cores.Count ? cores[i] : null);
            using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            foreach (var address in addresses)
                await WaitReadyAsync(probe, address, instances);
            return instances;
        }
        catch
        {
            await instances.DisposeAsync();
            throw;
        }
    }

    private void Start(Uri address, IReadOnlyList<string> settings, string? cores)
    {
        // Another build of the server can be measured with the same load (LORVANTA_BENCH_SERVER names its Lorvanta.Server.dll).
        var server = Environment.GetEnvironmentVariable("LORVANTA_BENCH_SERVER") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "Lorvanta.Server.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(cores is null ? dotnet : "taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (cores is not null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cores);
            info.ArgumentList.Add(dotnet);
        }

        info.ArgumentList.Add(server);
        info.ArgumentList.Add("--urls=" + address.ToString().TrimEnd('/'));
        foreach (var setting in settings)
            info.ArgumentList.Add(setting);
        // The server's own garbage collector settings, as the published server runs.
        info.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(info) ?? throw new InvalidOperationException("The server did not start.");
        process.OutputDataReceived += (_, line) =>
        {
            // Warnings, and the index's rebuilds with their time.
            if (line.Data is { } text && (text.Contains("\"LogLevel\":\"Warning\"", StringComparison.Ordinal) || text.Contains("rebuilt in", StringComparison.Ordinal)))
                Console.WriteLine($"[{address.Port}] {text}");
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                Console.Error.WriteLine($"[{address.Port}] {text}");
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        processes.Add(process);
    }

    private static async Task WaitReadyAsync(HttpClient probe, Uri address, ServerInstances instances)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromMinutes(5))
        {
            if (instances.processes.Any(process => process.HasExited))
                throw new InvalidOperationException("A server instance exited while starting.");
            try
            {
                if ((await probe.GetAsync(new Uri(address, "/health/ready"))).IsSuccessStatusCode)
                    return;
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                // Still starting.
            }

            await Task.Delay(200);
        }

        throw new TimeoutException($"The instance at {address} was not ready within 5 minutes.");
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var process in processes)
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            process.Dispose();
        }
    }
}
