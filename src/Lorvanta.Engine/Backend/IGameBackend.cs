namespace Lorvanta.Engine.Backend;

/// <summary>
/// How the client reaches a leaderboard service: over the network or in the process. Calls run off the main
/// thread and report a refusal or an unreachable service by throwing <see cref="BackendException"/>.
/// </summary>
public interface IGameBackend
{
    Task<BackendLogin> LoginAsync(string customId, bool createAccount, string? country, CancellationToken cancellationToken);

    /// <summary>Writes all of the player's statistics in one call.</summary>
    Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken);

    Task<IReadOnlyList<BackendEntry>> GetLeaderboardAsync(string ticket, string statistic, int start, int max, CancellationToken cancellationToken);

    Task<IReadOnlyList<BackendEntry>> GetAroundAsync(string ticket, string statistic, int max, CancellationToken cancellationToken);

    Task SetDisplayNameAsync(string ticket, string displayName, CancellationToken cancellationToken);
}

/// <summary>A login as the service answers it: the player and the ticket that later calls carry.</summary>
public sealed record BackendLogin(string PlayerId, string SessionTicket);

/// <summary>One entry of a list as the service answers it.</summary>
public sealed record BackendEntry(string PlayerId, string? DisplayName, int Position, int Value, string? Country);
