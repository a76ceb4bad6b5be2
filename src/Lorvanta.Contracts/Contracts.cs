namespace Lorvanta.Contracts;

// The leaderboard's calls as JSON, in camelCase on the wire. Installed games and running servers speak these shapes,
// so a name or a shape changes only with both. `required` marks what every reader relies on; the rest a reader may
// go without (a login answer's expiry, which the game does not read).

/// <summary><c>POST /api/login</c>. The server refuses a missing identifier itself, with its own words.</summary>
public sealed class LoginRequest
{
    public string? CustomId { get; init; }

    public bool CreateAccount { get; init; }

    public string? Country { get; init; }
}

public sealed class LoginResponse
{
    public required string PlayerId { get; init; }

    public required string SessionTicket { get; init; }

    public DateTimeOffset ExpiresAt { get; init; }

    public bool NewlyCreated { get; init; }
}

/// <summary><c>POST /api/statistics</c>: all of a player's statistics in one call, at most <see cref="MaxPerCall"/>.</summary>
public sealed class StatisticsRequest
{
    public const int MaxPerCall = 10;

    public required IReadOnlyList<StatisticItem> Statistics { get; init; }
}

public sealed class StatisticItem
{
    public required string Name { get; init; }

    public required int Value { get; init; }
}

/// <summary><c>PUT /api/player/name</c>.</summary>
public sealed class DisplayNameRequest
{
    public required string DisplayName { get; init; }
}

/// <summary>The name as the server stored it.</summary>
public sealed class DisplayNameResponse
{
    public required string DisplayName { get; init; }
}

/// <summary><c>GET /api/leaderboard</c> and <c>GET /api/leaderboard/around</c>.</summary>
public sealed class EntriesResponse
{
    public required IReadOnlyList<EntryItem> Entries { get; init; }
}

/// <summary>One row of a list; <see cref="Position"/> counts from 0. A name or a country may be null, never missing.</summary>
public sealed class EntryItem
{
    public required string PlayerId { get; init; }

    public required string? DisplayName { get; init; }

    public required int Position { get; init; }

    public required int Value { get; init; }

    public required string? Country { get; init; }
}

/// <summary>The answer of a call that answers nothing: <c>{}</c>.</summary>
public sealed class EmptyResponse;

/// <summary><c>GET /health</c>: <c>{"status":"ok"}</c>.</summary>
public sealed class HealthResponse
{
    public required string Status { get; init; }
}

/// <summary>Every refusal: <c>{"error":"word","message":"text"}</c>; a reader takes either as possibly missing.</summary>
public sealed class ErrorResponse
{
    public string? Error { get; init; }

    public string? Message { get; init; }
}
