/*
 * Runs leaderboard servers for the fault and fuzz runs over a PostgreSQL and a Redis that belong
 * to one rig. Start brings up the two stores, then StartInProcessAsync or StartProcessAsync adds
 * servers and returns a client for each. All servers of a rig get the same arguments except the
 * port, so they act as instances over shared data. The rig keeps every server it has started, and
 * DisposeAsync takes the servers down before the stores. StoredValueAsync reads the database
 * directly, so a run can compare what was acknowledged with what was kept.
 */
using System.Diagnostics;
using Lorvanta.Server;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Lorvanta.Reliability.Service;

/// <summary>
/// A PostgreSQL and a Redis of the rig's own (never shared ones: the faults stop them), and leaderboard servers over
/// them on loopback: in this process, or as separate processes that can be killed.
/// </summary>
public sealed class ServiceRig : IAsyncDisposable
{
    /// <summary>The game's statistic, the one the board accepts by default.</summary>
    public const string Statistic = "PokerVaduvo";

    /// <summary>
    /// Passed to each server, so that instances sharing one database also share one key.
    /// </summary>
    private const string IdentifierKey = "the key every instance of the fault rig shares";
    private readonly TempFolder folder = new();
    private readonly List<WebApplication> inProcess = [];
    private readonly List<Process> processes = [];

    /// <summary>
    /// Takes ownership of both stores; DisposeAsync ends them.
    /// </summary>
    private ServiceRig(PrivatePostgres postgres, PrivateRedis redis)
    {
        Postgres = postgres;
        Redis = redis;
    }

    public PrivatePostgres Postgres { get; }

    public PrivateRedis Redis { get; }

    /// <summary>Why a rig cannot be made here, or null.</summary>
    public static string? Missing =>
        PrivatePostgres.FindBinaries() is null || ToolRunner.FindOnPath("redis-server") is null
            ? "The fault rig starts its own PostgreSQL and Redis: install Debian's postgresql and redis-server."
            : null;

    /// <summary>
    /// Call only when Missing is null: the null-forgiving operators rely on both programs having
    /// been found.
    /// </summary>
    public static ServiceRig Start() =>
        new(PrivatePostgres.Start(PrivatePostgres.FindBinaries()!), PrivateRedis.Start(ToolRunner.FindOnPath("redis-server")!));

    /// <summary>A server in this process; the client has a bounded timeout.</summary>
    public async Task<HttpClient> StartInProcessAsync()
    {
        var app = ServerApp.Build([.. ServerArguments(FreePort.Next())]);
        await app.StartAsync();
        inProcess.Add(app);
        // Uses the address the started app reports, not the port that was asked for.
        return Client(app.Urls.First());
    }

    /// <summary>A server as a process of its own (the server's own executable, beside this program), ready when this returns.</summary>
    public async Task<(HttpClient Client, Process Process)> StartProcessAsync()
    {
        var port = FreePort.Next();
        // The dotnet command line sets DOTNET_HOST_PATH for what it launches; without it, dotnet
        // is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument with any quoting it needs, so a
        // connection string or folder path cannot be split.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lorvanta.Server.dll"));
        foreach (var argument in ServerArguments(port))
            info.ArgumentList.Add(argument);
        var process = Process.Start(info)!;
        // The output is thrown away but must still be read: a redirected pipe that nobody drains
        // fills up and blocks the server on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Registered before the wait below, so DisposeAsync also ends a process that never became
        // ready.
        processes.Add(process);

        var client = Client($"http://127.0.0.1:{port}");
        var deadline = Stopwatch.StartNew();
        // Asks /health about every 100 ms. An unsuccessful status counts as still starting, just
        // like a refused connection.
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                if ((await client.GetAsync("/health")).IsSuccessStatusCode)
                    return (client, process);
            }
            catch (Exception exception) when (Unreachable.Is(exception))
            {
                // Still starting.
            }

            // A process that has ended will never answer, so stop early instead of using up the
            // minute.
            if (process.HasExited)
                break;
            await Task.Delay(100);
        }

        throw new InvalidOperationException("The server process did not start.");
    }

    /// <summary>A player's best value as the database holds it.</summary>
    public async Task<long?> StoredValueAsync(string playerId)
    {
        await using var connection = new NpgsqlConnection(Postgres.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT value FROM statistic_values WHERE statistic = @statistic AND player_id = @id", connection);
        command.Parameters.AddWithValue("statistic", ServiceRig.Statistic);
        command.Parameters.AddWithValue("id", long.Parse(playerId, System.Globalization.CultureInfo.InvariantCulture));
        // ExecuteScalarAsync gives null when the player has no row, and the pattern turns that
        // into a null result. A stored int is widened to long.
        return await command.ExecuteScalarAsync() is int value ? value : null;
    }

    /// <summary>
    /// Servers stop first, while their stores still answer. The shared data folder goes last, when
    /// nothing is using it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var process in processes)
        {
            // The process may be gone already, as when a run has killed an instance on purpose.
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }

        foreach (var app in inProcess)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }

        Redis.Dispose();
        Postgres.Dispose();
        folder.Dispose();
    }

    private List<string> ServerArguments(int port) =>
    [
        $"--urls=http://127.0.0.1:{port}",
        "--Leaderboard:DataFolder=" + folder.Path,
        "--Leaderboard:Postgres=" + Postgres.ConnectionString,
        "--Leaderboard:Redis=" + Redis.Endpoint,
        "--Leaderboard:IdentifierKey=" + IdentifierKey,
        "--Leaderboard:RateLimit:PlayerPerSecond=0",
        "--Leaderboard:RateLimit:LoginPerMinute=0",
        "--Leaderboard:RateLimit:LoginPerNetworkPerMinute=0",
        "--Leaderboard:RateLimit:NewAccountsPerAddressPerHour=0",
        "--Leaderboard:RateLimit:NewAccountsPerNetworkPerHour=0",
        "--Leaderboard:RateLimit:NewAccountsPerMinute=0",
        "--Leaderboard:RateLimit:TicketLookupsPerMinute=0",
        "--Logging:LogLevel:Default=Error",
    ];

    /// <summary>
    /// Bypasses any system proxy for these loopback calls. A connection must open within 2 seconds,
    /// and a whole call ends after 15, so a stopped store or killed server cannot hang a run.
    /// </summary>
    private static HttpClient Client(string address) =>
        new(new SocketsHttpHandler { UseProxy = false, ConnectTimeout = TimeSpan.FromSeconds(2) })
        {
            BaseAddress = new Uri(address),
            Timeout = TimeSpan.FromSeconds(15),
        };
}
