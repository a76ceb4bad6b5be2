/*
 * Keeps the rank order of each statistic in memory and answers pages, windows and counts from it.
 * EnsureBuiltAsync must run first for a statistic: it reads the values from the database, sorts
 * them and publishes a Board, which the other calls look up by name. Each Board pairs a sorted
 * list with a lookup by player and guards both with one reader-writer lock. Writes carry a reached
 * number, which decides whether a set or a removal is newer than what the board already knows, so
 * late arrivals change nothing.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Lorvanta.Leaderboard.Rules;
using Lorvanta.Leaderboard.Storage;
using Lorvanta.Leaderboard.Telemetry;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>The embedded index: one order-statistic list per statistic in this process, rebuilt from the database at every start.</summary>
internal sealed class InProcessRankIndex(BoardMetrics metrics) : IRankIndex
{
    /// <summary>
    /// Shared by the pages built here: this index holds no profiles, which leaves them to the
    /// profile cache.
    /// </summary>
    private static readonly Dictionary<long, PlayerProfile> NoProfiles = [];
    private readonly ConcurrentDictionary<string, Board> boards = new(StringComparer.Ordinal);

    public async Task EnsureBuiltAsync(string statistic, BoardSource source, CancellationToken cancellationToken)
    {
        var took = Stopwatch.StartNew();
        var scores = new List<RankedScore>();
        await foreach (var score in source.ReadAll(cancellationToken).WithCancellation(cancellationToken).ConfigureAwait(false))
            scores.Add(score);
        // Load takes the list as it stands and later binary searches rely on this order, so the
        // sort uses the list's own comparison.
        scores.Sort(OrderStatisticList.Compare);
        var board = new Board();
        board.Load(scores);
        // Published only once filled, so a reader cannot meet a half-loaded board. A repeated call
        // reads everything again and replaces the board.
        boards[statistic] = board;
        metrics.IndexRebuilt("start", took.Elapsed);
    }

    // Built once at the start from the database, and told of every write after it: always ready once open.
    public Task<string?> NotReadyAsync(string statistic, CancellationToken cancellationToken) =>
        Task.FromResult(boards.ContainsKey(statistic) ? null : "The index is being built.");

    /// <summary>
    /// An unbuilt statistic gives null, not 0, which would mean a board without players.
    /// </summary>
    public long? RankedCount(string statistic) => boards.TryGetValue(statistic, out var board) ? board.Count : null;

    public Task SetAsync(string statistic, RankedScore score)
    {
        BoardOf(statistic).Set(score);
        return Task.CompletedTask;
    }

    public Task RemoveAsync(string statistic, long playerId, long reached)
    {
        BoardOf(statistic).Remove(playerId, reached);
        return Task.CompletedTask;
    }

    // This index hears of every write committed in this process, right after the commit: a write that failed left
    // nothing behind that it could have missed.
    public void MarkSuspect(string statistic)
    {
    }

    public void MarkSuspect(string statistic, long playerId)
    {
    }

    // One instance: every change it acknowledged is in its own index already.
    public Task CatchUpAsync() => Task.CompletedTask;

    public Task<RankedPage> RangeAsync(string statistic, int start, int count) =>
        Task.FromResult(new RankedPage(start, BoardOf(statistic).Range(start, count), NoProfiles));

    public Task<RankedPage?> AroundAsync(string statistic, long playerId, int max) =>
        Task.FromResult(BoardOf(statistic).Around(playerId, max));

    public ValueTask DisposeAsync()
    {
        foreach (var board in boards.Values)
            board.Dispose();
        return ValueTask.CompletedTask;
    }

    private Board BoardOf(string statistic) =>
        boards.TryGetValue(statistic, out var board) ? board : throw new InvalidOperationException($"The index of {statistic} was not built.");

    private sealed class Board : IDisposable
    {
        /// <summary>
        /// Guards the list and both dictionaries together: reads may overlap, while a write runs
        /// alone, so no reader sees a player between removal and reinsertion.
        /// </summary>
        private readonly ReaderWriterLockSlim gate = new();
        private readonly OrderStatisticList ranked = new();
        /// <summary>
        /// Holds the same scores as the list. The list finds an entry by value, reached number and
        /// player, so a player's current score must be looked up here before it can be ranked or
        /// removed.
        /// </summary>
        private readonly Dictionary<long, RankedScore> byPlayer = [];

        // Players taken off the board, with the number of the removal: a write numbered before it arrived too late.
        private readonly Dictionary<long, long> removed = [];

        public long Count
        {
            get
            {
                gate.EnterReadLock();
                try
                {
                    return ranked.Count;
                }
                finally
                {
                    gate.ExitReadLock();
                }
            }
        }

        /// <summary>
        /// Takes no lock, so it has to run before the board is published.
        /// </summary>
        public void Load(List<RankedScore> sorted)
        {
            ranked.Load(sorted);
            foreach (var score in sorted)
                byPlayer[score.PlayerId] = score;
        }

        public void Set(RankedScore score)
        {
            gate.EnterWriteLock();
            try
            {
                // With a removal numbered 12, a score reached at 9 or 12 is dropped, while one
                // reached at 13 clears the removal and puts the player back.
                if (removed.TryGetValue(score.PlayerId, out var removal))
                {
                    if (removal >= score.Reached)
                        return;
                    removed.Remove(score.PlayerId);
                }

                if (byPlayer.TryGetValue(score.PlayerId, out var current))
                {
                    // Only the reached number is compared, not the value. An equal number is
                    // dropped too, so the same write delivered twice has no further effect.
                    if (current.Reached >= score.Reached)
                        return;
                    // The old entry has to go first, found by its own old value; otherwise the
                    // player would stand on the board twice.
                    ranked.Remove(current);
                }

                ranked.Add(score);
                byPlayer[score.PlayerId] = score;
            }
            finally
            {
                gate.ExitWriteLock();
            }
        }

        public void Remove(long playerId, long reached)
        {
            gate.EnterWriteLock();
            try
            {
                if (byPlayer.TryGetValue(playerId, out var current))
                {
                    // A score reached at 12 stays when a removal numbered 9 or 12 arrives, and
                    // that removal is not recorded.
                    if (current.Reached >= reached)
                        return;
                    ranked.Remove(current);
                    byPlayer.Remove(playerId);
                }

                // Recorded even when the player is not on the board, so that an older score still
                // on its way is refused. The highest number wins: after 12, a late 9 leaves 12 in
                // place.
                removed[playerId] = Math.Max(reached, removed.GetValueOrDefault(playerId));
            }
            finally
            {
                gate.ExitWriteLock();
            }
        }

        public IReadOnlyList<RankedScore> Range(int start, int count)
        {
            gate.EnterReadLock();
            try
            {
                return ranked.Range(start, count);
            }
            finally
            {
                gate.ExitReadLock();
            }
        }

        public RankedPage? Around(long playerId, int max)
        {
            gate.EnterReadLock();
            try
            {
                if (!byPlayer.TryGetValue(playerId, out var score))
                    return null;
                // Rank, count and page are read under one hold of the lock, so the window's start
                // fits the scores returned with it. The range stops at the end of the board and
                // may hold fewer than max scores.
                var start = PageRules.AroundStart(ranked.RankOf(score), ranked.Count, max);
                return new RankedPage(start, ranked.Range(start, max), NoProfiles);
            }
            finally
            {
                gate.ExitReadLock();
            }
        }

        public void Dispose() => gate.Dispose();
    }
}
