using Microsoft.Data.Sqlite;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Lorvanta.Leaderboard;
using Lorvanta.Leaderboard.ScaleOut;
using Lorvanta.Leaderboard.Benchmarks;
using Lorvanta.Reliability;
using Lorvanta.Server;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

// Load over HTTP on loopback against a real server on a board of --players stored players; see docs/leaderboard.md.
// --faults and --fuzz run the reliability checks instead.
if (args is ["--faults", ..])
    return await ReliabilityCommands.FaultsAsync(args[1..]);
if (args is ["--fuzz", ..])
    return await ReliabilityCommands.FuzzAsync(args[1..]);
var options = BenchOptions.Parse(args);
var folder = Directory.CreateTempSubdirectory("lorvanta-bench-").FullName;
var serverArgs = new List<string>
{
    "--urls=http://127.0.0.1:" + FreePort.Next(),
    "--Leaderboard:DataFolder=" + folder,
    "--Leaderboard:RateLimit:LoginPerMinute=0",
    "--Leaderboard:RateLimit:LoginPerNetworkPerMinute=0",
    "--Leaderboard:RateLimit:NewAccountsPerAddressPerHour=0",
    "--Leaderboard:RateLimit:NewAccountsPerNetworkPerHour=0",
    "--Leaderboard:RateLimit:NewAccountsPerMinute=0",
    "--Leaderboard:RateLimit:TicketLookupsPerMinute=0",
    // The load's writes jump from a seeded value to the top at once: time away counts in full here, as on a board of
    // long-playing players, so that they move players in the index instead of being held.
    "--Leaderboard:IdleCapHours=1000000",
    "--Logging:LogLevel:Default=Warning",
    "--Logging:LogLevel:Lorvanta.Leaderboard=Information",
};
string? schema = null;
var clock = Stopwatch.StartNew();
if (options.Setup == BenchOptions.Sqlite)
{
    await (await ScaleOutBoard.OpenAsync(new LeaderboardOptions { DataFolder = folder })).DisposeAsync();
    BulkSeed.Sqlite(Path.Combine(folder, "leaderboard.db"), options.Players);
}
else
{
    var services = ExternalServices.Instance;
    if (services.Missing is not null)
    {
        Console.Error.WriteLine(services.Missing);
        return 2;
    }

    schema = "bench" + Guid.NewGuid().ToString("N");
    await using (var connection = new NpgsqlConnection(services.Postgres))
    {
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await create.ExecuteNonQueryAsync();
    }

    var postgres = new NpgsqlConnectionStringBuilder(services.Postgres) { SearchPath = schema, MaxPoolSize = 200 }.ConnectionString;
    await (await ScaleOutBoard.OpenAsync(new LeaderboardOptions { DataFolder = folder, Postgres = postgres })).DisposeAsync();
    BulkSeed.Postgres(postgres, options.Players);
    serverArgs.AddRange(["--Leaderboard:Postgres=" + postgres, "--Leaderboard:Redis=" + services.Redis, "--Leaderboard:RedisKeyPrefix=" + schema]);
}

Console.WriteLine($"setup {options.Setup}: {options.Players:N0} players seeded in {clock.Elapsed.TotalSeconds:F1} s");
clock.Restart();
var app = ServerApp.Build([.. serverArgs]);
await app.StartAsync();
Console.WriteLine($"server started (schema, index rebuilt from the database) in {clock.Elapsed.TotalSeconds:F1} s");

using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections, UseProxy = false })
{
    BaseAddress = new Uri(app.Urls.First()),
};
var tickets = await LogInClientsAsync(client, options.Clients);
await BulkSeed.AllowAnyRaiseAsync(options.Setup == BenchOptions.Sqlite
    ? new SqliteConnection($"Data Source={Path.Combine(folder, "leaderboard.db")}")
    : new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ExternalServices.Instance.Postgres) { SearchPath = schema }.ConnectionString));
Console.WriteLine($"{tickets.Length:N0} load clients logged in, each with a value, {options.Connections} connections, per-player rate limit on");

const string topPath = $"/api/leaderboard?statistic={BulkSeed.Statistic}&start=0&max=10";
const string aroundPath = $"/api/leaderboard/around?statistic={BulkSeed.Statistic}&max=10";
HttpRequestMessage Get(string path, long number) =>
    new(HttpMethod.Get, path) { Headers = { Authorization = tickets[number % tickets.Length] } };
long raised = 0;
HttpRequestMessage Write(long number) =>
    new(HttpMethod.Post, "/api/statistics")
    {
        Headers = { Authorization = tickets[number % tickets.Length] },
        // Every write beats the player's best, so each one moves a player in the index.
        Content = new StringContent($$"""{"statistics":[{"name":"{{BulkSeed.Statistic}}","value":{{BulkSeed.MaxValue + Interlocked.Increment(ref raised)}}}]}""", Encoding.UTF8, "application/json"),
    };

if (options.Tool == BenchOptions.Wrk)
{
    var wrkFailed = await WrkPhase.RunAllAsync(client.BaseAddress!, tickets, options, BulkSeed.MaxValue + 1);
    await app.StopAsync();
    await app.DisposeAsync();
    await CleanUpAsync(schema);
    Directory.Delete(folder, recursive: true);
    return wrkFailed;
}

var results = new List<PhaseResult>();
// A page of 100 anywhere in the board: a start spread over every position by a fixed multiplicative step.
string DeepPath(long number) =>
    $"/api/leaderboard?statistic={BulkSeed.Statistic}&start={number * 7_919 % Math.Max(1, options.Players - 100)}&max=100";

// The last phases mix them (half top-10, a quarter around, a quarter writes), so that reads meet a board that changes.
HttpRequestMessage Mixed(long number) => (number % 4) switch { 0 => Write(number), 1 => Get(aroundPath, number), _ => Get(topPath, number) };
HttpRequestMessage MixedDeep(long number) => (number % 4) switch { 0 => Write(number), 1 => Get(DeepPath(number), number), _ => Get(topPath, number) };
foreach (var (name, next) in new (string, Func<long, HttpRequestMessage>)[]
{
    ("top-10 read", n => Get(topPath, n)), ("around-player read", n => Get(aroundPath, n)), ("page-100 anywhere", n => Get(DeepPath(n), n)),
    ("score write", Write), ("mixed 2:1:1", Mixed), ("mixed, pages of 100", MixedDeep),
})
{
    await LoadPhase.RunAsync("warm-up", client, options, next, seconds: 2);
    results.Add(await LoadPhase.RunAsync(name, client, options, next));
    Console.WriteLine(results[^1]);
}

// The same two reads called on the service in this process, one at a time: the cost without HTTP.
var service = app.Services.GetRequiredService<LeaderboardHost>().Service;
var plainTickets = tickets.Select(t => t.Parameter).ToArray();
foreach (var (name, read) in new (string, Func<string?, Task>)[]
{
    ("service top-10", ticket => service.GetLeaderboardAsync(ticket, BulkSeed.Statistic, 0, 10)),
    ("service around", ticket => service.GetAroundAsync(ticket, BulkSeed.Statistic, 10)),
})
{
    const int calls = 20_000;
    for (var i = 0; i < 2000; i++)
        await read(plainTickets[i % plainTickets.Length]);
    clock.Restart();
    for (var i = 0; i < calls; i++)
        await read(plainTickets[i % plainTickets.Length]);
    Console.WriteLine($"{name,-22} {clock.Elapsed.TotalMicroseconds / calls,8:F1} µs per call (mean of {calls:N0}, one at a time)");
}

// Logins last, as a returning login beyond five live tickets revokes the load clients' oldest.
using var loginClient = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.LoginConnections, UseProxy = false })
{
    BaseAddress = client.BaseAddress,
};
var loginOptions = options with { Connections = options.LoginConnections };
HttpRequestMessage Login(string device, bool create) =>
    new(HttpMethod.Post, "/api/login") { Content = JsonContent.Create(new { customId = device, createAccount = create, country = "DE" }) };
foreach (var (name, next) in new (string, Func<long, HttpRequestMessage>)[]
{
    ("first login", n => Login("bench-new-device-" + n.ToString("D8", System.Globalization.CultureInfo.InvariantCulture), create: true)),
    ("returning login", n => Login("bench-device-" + (n % tickets.Length).ToString("D6", System.Globalization.CultureInfo.InvariantCulture), create: false)),
})
{
    await LoadPhase.RunAsync("warm-up", loginClient, loginOptions, n => next(n + 100_000_000), seconds: 2);
    results.Add(await LoadPhase.RunAsync(name, loginClient, loginOptions, next));
    Console.WriteLine(results[^1] + $"   ({options.LoginConnections} connections)");
}

await app.StopAsync();
await app.DisposeAsync();
await CleanUpAsync(schema);
Directory.Delete(folder, recursive: true);
return results.All(r => r.Failures.Count == 0) ? 0 : 1;

static async Task<AuthenticationHeaderValue[]> LogInClientsAsync(HttpClient client, int count)
{
    var tickets = new AuthenticationHeaderValue[count];
    var random = new Random(5);
    // A first value the rules accept from a new player: at most one run's points.
    var values = Enumerable.Range(0, count).Select(_ => random.Next(Lorvanta.Leaderboard.Rules.ScoreRules.MaxRunPoints + 1)).ToArray();
    await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, cancellationToken) =>
    {
        var login = await client.PostAsJsonAsync("/api/login", new { customId = "bench-device-" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture), createAccount = true, country = "DE" }, cancellationToken);
        login.EnsureSuccessStatusCode();
        var ticket = (await login.Content.ReadFromJsonAsync<JsonElement>(cancellationToken)).GetProperty("sessionTicket").GetString()!;
        tickets[i] = new AuthenticationHeaderValue("Bearer", ticket);
        using var first = new HttpRequestMessage(HttpMethod.Post, "/api/statistics")
        {
            Headers = { Authorization = tickets[i] },
            Content = JsonContent.Create(new { statistics = new[] { new { name = BulkSeed.Statistic, value = values[i] } } }),
        };
        (await client.SendAsync(first, cancellationToken)).EnsureSuccessStatusCode();
    });
    return tickets;
}

static async Task CleanUpAsync(string? schema)
{
    if (schema is null)
        return;
    var services = ExternalServices.Instance;
    await using var connection = new NpgsqlConnection(services.Postgres);
    await connection.OpenAsync();
    await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
    await drop.ExecuteNonQueryAsync();
    await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(services.Redis!);
    var database = redis.GetDatabase();
    foreach (var key in new[] { $"{BulkSeed.Statistic}:ranks", $"{BulkSeed.Statistic}:members", $"{BulkSeed.Statistic}:built", $"{BulkSeed.Statistic}:dirty", "profiles", "version", "top-version" })
        await database.KeyDeleteAsync($"{schema}:{key}");
}
