namespace Lorvanta.Leaderboard;

/// <summary>Where the service keeps its data and how it ranks; the server binds these from the <c>Leaderboard</c> settings.</summary>
public sealed record LeaderboardOptions
{
    /// <summary>Folder for the SQLite file and the generated identifier key.</summary>
    public required string DataFolder { get; init; }

    /// <summary>SQLite file; a relative path is taken inside <see cref="DataFolder"/>. Default <c>leaderboard.db</c>.</summary>
    public string? Database { get; init; }

    /// <summary>PostgreSQL connection string; when set, PostgreSQL instead of SQLite.</summary>
    public string? Postgres { get; init; }

    /// <summary><c>host:port</c> of a Redis server; when set, ranks come from Redis sorted sets shared by every instance.</summary>
    public string? Redis { get; init; }

    /// <summary>Replicas of <see cref="Redis"/> (<c>host:port</c>, comma-separated) that the lists are read from, where
    /// they have caught up with what the read must show; the primary answers the rest.</summary>
    public string? RedisReplicas { get; init; }

    /// <summary>Prefix of every Redis key, so that several boards can share one Redis.</summary>
    public string RedisKeyPrefix { get; init; } = "lorvanta";

    /// <summary>How long a session ticket is accepted after the login that made it.</summary>
    public double TicketHours { get; init; } = 24;

    /// <summary>Secret under which custom identifiers are hashed; when empty, a random one is made and kept in the data folder.</summary>
    public string? IdentifierKey { get; init; }

    /// <summary>The statistics players may send and be ranked by.</summary>
    public IReadOnlyList<string> Statistics { get; init; } = ["PokerVaduvo"];

    /// <summary>Whether a raise beyond what the gamble's rules allow is held for moderators (<see cref="Rules.ScoreRules"/>).
    /// The game's embedded board turns this off: it lives on the player's own machine, with no other players to protect
    /// and no moderator who could release a held value.</summary>
    public bool ScoreLimits { get; init; } = true;

    /// <summary>How many hours of time away count towards a raise (<see cref="Rules.ScoreRules.IdleCap"/>); 8 by default.</summary>
    public double IdleCapHours { get; init; } = Rules.ScoreRules.DefaultIdleCap.TotalHours;

    /// <summary>SQLite's page cache per connection, in KiB: sized for a server's million players by default; the
    /// game's own board, with one machine's players, keeps a small one.</summary>
    public int SqliteCacheKibibytes { get; init; } = 32 * 1024;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The host's measurements (one per host, from its meter factory); without them the service makes its own.</summary>
    public Telemetry.BoardMetrics? Metrics { get; init; }

    internal string SqliteFile => Path.GetFullPath(Path.Combine(DataFolder, string.IsNullOrWhiteSpace(Database) ? "leaderboard.db" : Database));
}
