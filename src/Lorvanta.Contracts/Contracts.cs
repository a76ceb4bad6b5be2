namespace Lorvanta.Server.Api;

internal sealed class LoginRequest
{
    public string? CustomId { get; init; }

    public bool CreateAccount { get; init; }

    public string? Country { get; init; }
}

internal sealed record LoginResponse(string PlayerId, string SessionTicket, DateTimeOffset ExpiresAt, bool NewlyCreated);

internal sealed class StatisticsRequest
{
    public required List<StatisticUpdate> Statistics { get; init; }
}

internal sealed class StatisticUpdate
{
    public required string Name { get; init; }

    public required int Value { get; init; }
}

internal sealed class DisplayNameRequest
{
    public required string DisplayName { get; init; }
}

internal sealed record DisplayNameResponse(string DisplayName);

internal sealed record EntriesResponse(IReadOnlyList<Lorvanta.Leaderboard.LeaderboardEntry> Entries);

internal sealed record EmptyResponse;

internal sealed record HealthResponse(string Status);
