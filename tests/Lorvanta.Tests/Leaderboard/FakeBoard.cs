/*
 * Answers leaderboard calls from lists held in memory, so a test controls the replies without a
 * network. Each interface method passes a text form of its call and a prepared answer to one
 * helper, which records the call and returns a completed or failed task. Calls that fail are
 * therefore recorded too.
 */
using System.Collections.Concurrent;
using Lorvanta.Engine.Backend;

namespace Lorvanta.Tests.Leaderboard;

/// <summary>A backend whose answers a test sets: the lists it returns, whether logins fail, and what it was sent.</summary>
internal sealed class FakeBoard : IGameBackend
{
    public const string PlayerId = "me";

    /// <summary>
    /// A concurrent queue lets calls arrive from several threads; the public list is a fresh copy
    /// at each read.
    /// </summary>
    private readonly ConcurrentQueue<string> calls = new();

    public IReadOnlyList<BackendEntry> Top { get; set; } = [];
    public IReadOnlyList<BackendEntry> Around { get; set; } = [];
    public bool LoginFails { get; set; }
    public bool Unreachable { get; set; }

    /// <summary>Every call in the order sent, as "login GB", "stat PokerVaduvo 40", "top 0 10", "around 10", "name [text]".</summary>
    public IReadOnlyList<string> Calls => [.. calls];

    public static BackendEntry Entry(string id, int position, int value, string? country = "GB") => new(id, $"Player {id}", position, value, country);

    /// <summary>
    /// Here meAt is the row within this batch, counted from 1, while positions start at
    /// firstPosition. Entries(3, 10, "2") gives p10, me and p12 at positions 10 to 12 with values
    /// 990 to 988.
    /// </summary>
    public static IReadOnlyList<BackendEntry> Entries(int count, int firstPosition = 0, string? meAt = null) =>
        [.. Enumerable.Range(0, count).Select(i => Entry(meAt == $"{i + 1}" ? PlayerId : $"p{firstPosition + i}", firstPosition + i, 1000 - firstPosition - i))];

    public Task<BackendLogin> LoginAsync(string customId, bool createAccount, string? country, CancellationToken cancellationToken) =>
        Answer($"login {country}", LoginFails ? null : new BackendLogin(PlayerId, "ticket"));

    public Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken) =>
        Answer($"stat {string.Join(' ', statistics.Select(update => $"{update.StatisticName} {update.Value}"))}", (object)statistics);

    /// <summary>
    /// The range goes only into the record; the list set by the test comes back whole.
    /// </summary>
    public Task<IReadOnlyList<BackendEntry>> GetLeaderboardAsync(string ticket, string statistic, int start, int max, CancellationToken cancellationToken) =>
        Answer($"top {start} {max}", Top);

    public Task<IReadOnlyList<BackendEntry>> GetAroundAsync(string ticket, string statistic, int max, CancellationToken cancellationToken) =>
        Answer($"around {max}", Around);

    public Task SetDisplayNameAsync(string ticket, string displayName, CancellationToken cancellationToken) =>
        Answer($"name [{displayName}]", (object)displayName);

    private Task<T> Answer<T>(string call, T? answer)
    {
        calls.Enqueue(call);
        // A null answer, as from a failing login, counts as a refusal, but an empty list succeeds.
        // The exception travels in the task and surfaces when it is awaited.
        return Unreachable || answer is null ? Task.FromException<T>(new BackendException("refused by the fake board")) : Task.FromResult(answer);
    }
}
