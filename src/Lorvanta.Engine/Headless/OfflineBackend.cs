/*
 * Answers each backend call, whatever its arguments, with a task from Fail that has already
 * failed; HeadlessGame uses it when its HeadlessBackend has no Service.
 */
using Lorvanta.Engine.Backend;

namespace Lorvanta.Engine.Headless;

/// <summary>A game backend that is never reachable: every call fails with the same report.</summary>
public sealed class OfflineBackend : IGameBackend
{
    public const string Report = "the game backend is not reachable";

    public Task<BackendLogin> LoginAsync(string customId, bool createAccount, string? country, CancellationToken cancellationToken) => Fail<BackendLogin>();

    /// <summary>
    /// The caller sees a plain Task, so bool only fills Fail's type parameter and no value is ever
    /// produced.
    /// </summary>
    public Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken) => Fail<bool>();

    public Task<IReadOnlyList<BackendEntry>> GetLeaderboardAsync(string ticket, string statistic, int start, int max, CancellationToken cancellationToken) => Fail<IReadOnlyList<BackendEntry>>();

    public Task<IReadOnlyList<BackendEntry>> GetAroundAsync(string ticket, string statistic, int max, CancellationToken cancellationToken) => Fail<IReadOnlyList<BackendEntry>>();

    public Task SetDisplayNameAsync(string ticket, string displayName, CancellationToken cancellationToken) => Fail<bool>();

    /// <summary>
    /// Nothing is thrown at the call itself: the BackendException surfaces when the task is
    /// awaited, even if the token was already cancelled.
    /// </summary>
    private static Task<T> Fail<T>() => Task.FromException<T>(new BackendException(Report));
}
