using System.Globalization;

namespace Lorvanta.Leaderboard.Benchmarks;

/// <summary>What one run measures: the setup, how many players are stored, and the bounds of every phase; the login
/// phases run over their own number of connections, and the reads and writes are sent by this program ("own") or by wrk.</summary>
/// With <c>--instances N</c> the board is served by N server processes (on PostgreSQL + Redis), instance i pinned to the
/// cores <c>--server-cores</c> lists i-th (<c>0-1/2-3</c>), and every instance takes the given connections.
internal sealed record BenchOptions(string Setup, int Players, int Clients, int Connections, double Seconds, int MaxRequests, int LoginConnections, string Tool,
    int Instances = 0, IReadOnlyList<string>? ServerCores = null, string? Phases = null, string? OutageStop = null, string? OutageStart = null, double OutageSeconds = 6)
{
    public const string Sqlite = "sqlite";
    public const string PostgresRedis = "postgres-redis";
    public const string Own = "own";
    public const string Wrk = "wrk";

    public static BenchOptions Parse(string[] args)
    {
        var options = new BenchOptions(Sqlite, 1_000_000, 5000, 16, 10, 2_000_000, 32, Own);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            options = args[i] switch
            {
                "--setup" when value is Sqlite or PostgresRedis => options with { Setup = value },
                "--players" => options with { Players = Bounded(value, 1, 10_000_000) },
                "--clients" => options with { Clients = Bounded(value, 1, 100_000) },
                "--connections" => options with { Connections = Bounded(value, 1, 1024) },
                "--seconds" => options with { Seconds = Bounded(value, 1, 120) },
                "--requests" => options with { MaxRequests = Bounded(value, 1, 50_000_000) },
                "--login-connections" => options with { LoginConnections = Bounded(value, 1, 1024) },
                "--tool" when value is Own or Wrk => options with { Tool = value },
                "--instances" => options with { Instances = Bounded(value, 1, 8) },
                "--phases" => options with { Phases = value },
                "--outage-stop" => options with { OutageStop = value },
                "--outage-start" => options with { OutageStart = value },
                "--outage-seconds" => options with { OutageSeconds = Bounded(value, 1, 60) },
                "--server-cores" => options with { ServerCores = value.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                _ => throw new ArgumentException($"Unknown option {args[i]} {value}. Options: --setup sqlite|postgres-redis --players N --clients N --connections N --seconds S --requests N --login-connections N --tool own|wrk --instances N --server-cores 0-1/2-3 --phases WORD (only the phases whose name holds it) --outage-stop CMD --outage-start CMD --outage-seconds S"),
            };
        }

        return options;
    }

    /// <summary>Whether the phase of this name is run (all of them unless <c>--phases</c> names a word of some).</summary>
    public bool Runs(string phase) => Phases is null || phase.Contains(Phases, StringComparison.Ordinal);

    private static int Bounded(string value, int low, int high)
    {
        var number = int.Parse(value, CultureInfo.InvariantCulture);
        return number >= low && number <= high ? number : throw new ArgumentException($"{value} is outside {low}..{high}.");
    }
}
