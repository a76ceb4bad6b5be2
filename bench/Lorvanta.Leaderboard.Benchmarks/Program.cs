/*
 * Seeds a leaderboard with many players, starts the real server on it and prints how fast it
 * answers load over HTTP. The statements run in order: seed SQLite or a new PostgreSQL schema,
 * start the server in this process or as several processes, log in the load clients, then run an
 * outage, the wrk tool or the program's own phases. Local functions build each request from a
 * running number that also picks its ticket. The temporary folder, the schema name and the tickets
 * are shared across these steps, and clean-up comes after the server has stopped.
 */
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
using Microsoft.AspNetCore.Builder;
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
if (options.Instances > 0 && options.Setup != BenchOptions.PostgresRedis)
{
    Console.Error.WriteLine("--instances needs --setup postgres-redis: SQLite is one process's board.");
    return 2;
}

// Both ways of starting the server get this same list, so a run in this process and a run with
// several instances use the same settings.
var serverArgs = new List<string>
{
    "--Leaderboard:DataFolder=" + folder,
    "--Leaderboard:IdentifierKey=" + IdentifierKey,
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
// Stays null for SQLite, which makes CleanUpAsync return at once, as that board lives in the
// temporary folder alone.
string? schema = null;
var clock = Stopwatch.StartNew();
if (options.Setup == BenchOptions.Sqlite)
{
    // The board is opened and closed again before the bulk seeding, with the folder and key the
    // server gets later. The server starts only after the seeding, so it builds its index from the
    // full board.
    await (await ScaleOutBoard.OpenAsync(new LeaderboardOptions { DataFolder = folder, IdentifierKey = IdentifierKey })).DisposeAsync();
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

    // The "N" format gives 32 hexadecimal digits without hyphens, so with the letters in front the
    // name is a valid identifier that needs no quotes in the SQL below, where a schema name cannot
    // be a parameter. The same name prefixes the run's Redis keys.
    schema = "bench" + Guid.NewGuid().ToString("N");
    await using (var connection = new NpgsqlConnection(services.Postgres))
    {
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await create.ExecuteNonQueryAsync();
    }

    // With the schema as search path, unqualified table names resolve to this run's own tables.
    var postgres = new NpgsqlConnectionStringBuilder(services.Postgres) { SearchPath = schema, MaxPoolSize = 200 }.ConnectionString;
    await (await ScaleOutBoard.OpenAsync(new LeaderboardOptions { DataFolder = folder, Postgres = postgres, IdentifierKey = IdentifierKey })).DisposeAsync();
    BulkSeed.Postgres(postgres, options.Players);
    serverArgs.AddRange(["--Leaderboard:Postgres=" + postgres, "--Leaderboard:Redis=" + services.Redis, "--Leaderboard:RedisKeyPrefix=" + schema]);
}

Console.WriteLine($"setup {options.Setup}: {options.Players:N0} players seeded in {clock.Elapsed.TotalSeconds:F1} s");
clock.Restart();
WebApplication? app = null;
ServerInstances? instances = null;
IReadOnlyList<Uri> addresses;
if (options.Instances == 0)
{
    // Only this branch sets app, and the direct service calls further down depend on it; their
    // phases are skipped when the server runs as processes.
    app = ServerApp.Build(["--urls=http://127.0.0.1:" + FreePort.Next(), .. serverArgs]);
    await app.StartAsync();
    addresses = [new Uri(app.Urls.First())];
}
else
{
    instances = await ServerInstances.StartAsync(options.Instances, serverArgs, options.ServerCores ?? []);
    addresses = instances.Addresses;
}

Console.WriteLine($"{addresses.Count} server instance(s) {(app is null ? "as processes" + (options.ServerCores is { } cores ? " on cores " + string.Join(" / ", cores) : "") : "in this process")} " +
    $"started (schema, index rebuilt from the database) in {clock.Elapsed.TotalSeconds:F1} s");

if (options.Setup == BenchOptions.PostgresRedis)
    await StorageSizes.PrintAsync(new NpgsqlConnectionStringBuilder(ExternalServices.Instance.Postgres) { SearchPath = schema }.ConnectionString, ExternalServices.Instance.Redis!, schema!);

// MaxConnectionsPerServer caps each client at the wanted number of connections, and UseProxy =
// false keeps a proxy set in the environment out of the loopback path.
var clients = addresses.Select(address => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections, UseProxy = false }) { BaseAddress = address }).ToArray();
var client = clients[0];
// Logging in at the first instance is enough: several instances share one database, and the same
// tickets are then sent to each address.
var tickets = await LogInClientsAsync(client, options.Clients);
// Goes to the database directly, between the clients' first values, which are at most
// MaxRunPoints, and the load's writes, which count up from BulkSeed.MaxValue + 1.
await BulkSeed.AllowAnyRaiseAsync(options.Setup == BenchOptions.Sqlite
    ? new SqliteConnection($"Data Source={Path.Combine(folder, "leaderboard.db")}")
    : new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ExternalServices.Instance.Postgres) { SearchPath = schema }.ConnectionString));
Console.WriteLine($"{tickets.Length:N0} load clients logged in, each with a value, {options.Connections} connections, per-player rate limit on");

const string topPath = $"/api/leaderboard?statistic={BulkSeed.Statistic}&start=0&max=10";
const string aroundPath = $"/api/leaderboard/around?statistic={BulkSeed.Statistic}&max=10";
// Builds a new message per call, because HttpClient refuses to send the same one twice. With 3
// tickets, numbers 0 to 5 use tickets 0, 1, 2, 0, 1, 2.
HttpRequestMessage Get(string path, long number) =>
    new(HttpMethod.Get, path) { Headers = { Authorization = tickets[number % tickets.Length] } };
// Counts the writes of the whole run, warm-ups included, and is raised atomically so that requests
// built at the same time get different values: BulkSeed.MaxValue + 1, then + 2, and so on.
// Restarting it per phase would send values a player has already beaten.
long raised = 0;
HttpRequestMessage Write(long number) =>
    new(HttpMethod.Post, "/api/statistics")
    {
        Headers = { Authorization = tickets[number % tickets.Length] },
        // Every write beats the player's best, so each one moves a player in the index.
        Content = new StringContent($$"""{"statistics":[{"name":"{{BulkSeed.Statistic}}","value":{{BulkSeed.MaxValue + Interlocked.Increment(ref raised)}}}]}""", Encoding.UTF8, "application/json"),
    };

// An outage run takes the place of the other phases. Even request numbers read the top and odd
// ones the page around the player; without a start command "true" is used, which does nothing and
// succeeds.
if (options.OutageStop is { } stopCommand)
{
    await OutagePhase.RunAsync(addresses[0], tickets, stopCommand, options.OutageStart ?? "true", options.OutageSeconds, n => Get(n % 2 == 0 ? topPath : aroundPath, n), Write);
    await StopAsync(app, instances);
    await CleanUpAsync(schema);
    Directory.Delete(folder, recursive: true);
    return 0;
}

// Here wrk replaces the program's own generator, and the exit code is the number of failed wrk
// runs, one run per phase and instance.
if (options.Tool == BenchOptions.Wrk)
{
    var wrkFailed = await WrkPhase.RunAllAsync(addresses, tickets, options, BulkSeed.MaxValue + 1);
    await StopAsync(app, instances);
    await CleanUpAsync(schema);
    Directory.Delete(folder, recursive: true);
    return wrkFailed;
}

// Holds measured phases only, since the exit code is taken from their failures; what a warm-up
// returns is dropped.
var results = new List<PhaseResult>();
// A page of 100 anywhere in the board: a start spread over every position by a fixed multiplicative step.
string DeepPath(long number) =>
    $"/api/leaderboard?statistic={BulkSeed.Statistic}&start={number * 7_919 % Math.Max(1, options.Players - 100)}&max=100";

// The last phases mix them (half top-10, a quarter around, a quarter writes), so that reads meet a board that changes.
HttpRequestMessage Mixed(long number) => (number % 4) switch { 0 => Write(number), 1 => Get(aroundPath, number), _ => Get(topPath, number) };
// With 1,000,000 players the start wraps at 999,900: number 1 reads from 7,919, number 5 from
// 39,595, and number 129 from 1,021,551 - 999,900 = 21,651. On a board of 100 players or fewer the
// divisor is held at 1, so the start is 0.
HttpRequestMessage MixedDeep(long number) => (number % 4) switch { 0 => Write(number), 1 => Get(DeepPath(number), number), _ => Get(topPath, number) };
foreach (var (name, next) in new (string, Func<long, HttpRequestMessage>)[]
{
    ("top-10 read", n => Get(topPath, n)), ("around-player read", n => Get(aroundPath, n)), ("page-100 anywhere", n => Get(DeepPath(n), n)),
    ("score write", Write), ("mixed 2:1:1", Mixed), ("mixed, pages of 100", MixedDeep),
}.Where(phase => options.Runs(phase.Item1)))
{
    await LoadPhase.RunAsync("warm-up", clients, options, next, seconds: 2);
    results.Add(await LoadPhase.RunAsync(name, clients, options, next));
    Console.WriteLine(results[^1] + (clients.Length > 1 ? $"   ({clients.Length} instances, {options.Connections} connections each)" : ""));
}

// The same two reads called on the service in this process, one at a time: the cost without HTTP.
var service = app?.Services.GetRequiredService<LeaderboardHost>().Service;
// The service takes the bare ticket, without the "Bearer" scheme that the HTTP header carries.
var plainTickets = tickets.Select(t => t.Parameter).ToArray();
foreach (var (name, read) in service is null ? [] : new (string, Func<string?, Task>)[]
{
    ("service top-10", ticket => service.GetLeaderboardAsync(ticket, BulkSeed.Statistic, 0, 10)),
    ("service around", ticket => service.GetAroundAsync(ticket, BulkSeed.Statistic, 10)),
})
{
    const int calls = 20_000;
    // These 2,000 calls are not timed; they let the runtime compile the path and fill caches
    // before the clock restarts.
    for (var i = 0; i < 2000; i++)
        await read(plainTickets[i % plainTickets.Length]);
    clock.Restart();
    for (var i = 0; i < calls; i++)
        await read(plainTickets[i % plainTickets.Length]);
    // One second for the 20,000 calls would print as 50.0 µs.
    Console.WriteLine($"{name,-22} {clock.Elapsed.TotalMicroseconds / calls,8:F1} µs per call (mean of {calls:N0}, one at a time)");
}

// Logins last, as a returning login beyond five live tickets revokes the load clients' oldest.
var loginClients = addresses.Select(address => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.LoginConnections, UseProxy = false }) { BaseAddress = address }).ToArray();
// The copy carries the login connection count into LoadPhase, matching the cap set on
// loginClients.
var loginOptions = options with { Connections = options.LoginConnections };
HttpRequestMessage Login(string device, bool create) =>
    new(HttpMethod.Post, "/api/login") { Content = JsonContent.Create(new { customId = device, createAccount = create, country = "DE" }) };
// A first login needs a device name not seen before, so its number is used as it is. A returning
// login wraps around the ticket count and must spell the name exactly as LogInClientsAsync does,
// with six digits, because it may not create an account.
foreach (var (name, next) in new (string, Func<long, HttpRequestMessage>)[]
{
    ("first login", n => Login("bench-new-device-" + n.ToString("D8", System.Globalization.CultureInfo.InvariantCulture), create: true)),
    ("returning login", n => Login("bench-device-" + (n % tickets.Length).ToString("D6", System.Globalization.CultureInfo.InvariantCulture), create: false)),
}.Where(phase => options.Runs(phase.Item1)))
{
    // The offset keeps warm-up devices apart from measured ones: number 5 warms up as
    // bench-new-device-100000005 and is measured as bench-new-device-00000005. Without it the
    // measured first logins would meet accounts that already exist.
    await LoadPhase.RunAsync("warm-up", loginClients, loginOptions, n => next(n + 100_000_000), seconds: 2);
    results.Add(await LoadPhase.RunAsync(name, loginClients, loginOptions, next));
    Console.WriteLine(results[^1] + $"   ({options.LoginConnections} connections{(loginClients.Length > 1 ? $" on each of {loginClients.Length} instances" : "")})");
}

// What the phases' writes and logins added (the submission log, the tickets).
if (options.Setup == BenchOptions.PostgresRedis)
    await StorageSizes.PrintAsync(new NpgsqlConnectionStringBuilder(ExternalServices.Instance.Postgres) { SearchPath = schema }.ConnectionString, ExternalServices.Instance.Redis!, schema!);
// The server goes first, so that it no longer uses the schema, the Redis keys or the database file
// when they are removed.
await StopAsync(app, instances);
await CleanUpAsync(schema);
Directory.Delete(folder, recursive: true);
return results.All(r => r.Failures.Count == 0) ? 0 : 1;

static async Task<AuthenticationHeaderValue[]> LogInClientsAsync(HttpClient client, int count)
{
    var tickets = new AuthenticationHeaderValue[count];
    // The fixed seed gives the same first values on each run. They are drawn before the parallel
    // loop because Random is not thread-safe.
    var random = new Random(5);
    // A first value the rules accept from a new player: at most one run's points.
    var values = Enumerable.Range(0, count).Select(_ => random.Next(Lorvanta.Leaderboard.Rules.ScoreRules.MaxRunPoints + 1)).ToArray();
    // Each pass writes only its own slot of tickets, so no lock is needed. A login or first value
    // that is refused throws and ends the benchmark, so the load does not start with missing
    // tickets.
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

static async Task StopAsync(WebApplication? app, ServerInstances? instances)
{
    if (app is not null)
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    if (instances is not null)
        await instances.DisposeAsync();
}

static async Task CleanUpAsync(string? schema)
{
    if (schema is null)
        return;
    var services = ExternalServices.Instance;
    // Pooled connections an outage run cut off are not used for the clean-up.
    NpgsqlConnection.ClearAllPools();
    await using var connection = new NpgsqlConnection(services.Postgres);
    await connection.OpenAsync();
    await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
    await drop.ExecuteNonQueryAsync();
    await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(services.Redis!);
    var database = redis.GetDatabase();
    // Redis has no schema to drop, so the keys are named one by one, and a new key of the server's
    // must be added here too. Deleting an absent key does nothing.
    foreach (var key in new[] { $"{BulkSeed.Statistic}:ranks", $"{BulkSeed.Statistic}:members", $"{BulkSeed.Statistic}:built", $"{BulkSeed.Statistic}:dirty",
        $"{BulkSeed.Statistic}:generation", "profiles", "version", "top-version", "changes:number" })
        await database.KeyDeleteAsync($"{schema}:{key}");
}

internal static partial class Program
{
    // Every instance hashes the devices' identifiers alike.
    private const string IdentifierKey = "the key every instance of the benchmark shares";
}
