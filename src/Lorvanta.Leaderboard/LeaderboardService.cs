using System.Globalization;
using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Rules;
using Lorvanta.Leaderboard.Security;
using Lorvanta.Leaderboard.Storage;
using Lorvanta.Leaderboard.Telemetry;

namespace Lorvanta.Leaderboard;

/// <summary>
/// The leaderboard service: accounts by custom identifier, session tickets, keep-the-highest statistics,
/// ranked lists and display names. Every call but the login acts only for the player of the ticket it carries.
/// Refusals throw <see cref="LeaderboardException"/>. Thread-safe; open one with <see cref="LeaderboardServiceFactory"/>.
/// </summary>
public sealed class LeaderboardService : IAsyncDisposable
{
    private readonly LeaderboardStore store;
    private readonly IRankIndex index;
    private readonly IProfileCache profiles;
    private readonly IAsyncDisposable? connection;
    private readonly Outages outages;
    private readonly IdentifierHasher hasher;
    private readonly TicketCache tickets = new();
    private readonly TimeProvider clock;
    private readonly TimeSpan ticketLifetime;
    private readonly HashSet<string> statistics;
    private readonly IDisposable rankedGauge;

    internal LeaderboardService(LeaderboardStore store, RankStorage ranks, Outages outages, IdentifierHasher hasher, LeaderboardOptions options)
    {
        this.store = store;
        index = ranks.Index;
        profiles = ranks.Profiles;
        connection = ranks.Connection;
        this.outages = outages;
        this.hasher = hasher;
        clock = options.Clock;
        ticketLifetime = TimeSpan.FromHours(options.TicketHours);
        statistics = new HashSet<string>(options.Statistics, StringComparer.Ordinal);
        var gauged = options.Statistics[0];
        rankedGauge = BoardMetrics.ObserveRanked(() => index.RankedCount(gauged));
    }

    /// <summary>Logs in by the device's identifier, creating the account when asked; a new ticket every time.</summary>
    public async Task<LoginResult> LoginAsync(string? customId, bool createAccount, string? country, CancellationToken cancellationToken = default)
    {
        try
        {
            var hash = hasher.Hash(LoginRules.CustomId(customId));
            var checkedCountry = LoginRules.Country(country);
            var now = clock.GetUtcNow();
            var player = await store.FindOrCreatePlayerAsync(hash, createAccount, checkedCountry, now.ToUnixTimeMilliseconds(), cancellationToken).ConfigureAwait(false)
                ?? throw LeaderboardException.NotFound("No account has this customId.");
            if (checkedCountry is not null && !player.Created)
                await profiles.ForgetAsync(player.Id).ConfigureAwait(false);

            var ticket = SessionTickets.Create();
            var ticketHash = SessionTickets.TryHash(ticket)!;
            var expiresAt = now + ticketLifetime;
            await store.SaveTicketAsync(ticketHash, player.Id, expiresAt, now, cancellationToken).ConfigureAwait(false);
            tickets.Add(ticketHash, player.Id, expiresAt);
            if (player.Created)
                BoardMetrics.AccountCreated();
            return new LoginResult(FormatPlayerId(player.Id), ticket, expiresAt, player.Created);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    /// <summary>The player of a ticket; refused when the ticket is unknown or expired.</summary>
    public async Task<string> AuthenticateAsync(string? ticket, CancellationToken cancellationToken = default) =>
        FormatPlayerId(await GuardedPlayerOfAsync(ticket, cancellationToken).ConfigureAwait(false));

    /// <summary>Sends a value of a statistic for the ticket's player, who keeps the highest value ever sent.</summary>
    public async Task UpdateStatisticAsync(string? ticket, string? statistic, int value, CancellationToken cancellationToken = default)
    {
        var playerId = await GuardedPlayerOfAsync(ticket, cancellationToken).ConfigureAwait(false);
        var name = KnownStatistic(statistic);
        RankedScore? best;
        try
        {
            // Not cancelled once begun: a write cut off after its commit would leave the index behind the database.
            best = await store.RaiseStatisticAsync(name, playerId, value, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            if (exception is WriteOutcomeUnknownException)
                index.MarkSuspect(name);
            throw LeaderboardException.Unavailable(exception);
        }

        // The database is the truth: the index hears of the stored best only after it is stored, and mends itself from
        // the database when it cannot hear of it, so a stored write is acknowledged even then.
        if (best is { } stored)
            await index.SetAsync(name, stored).ConfigureAwait(false);
        BoardMetrics.WriteAccepted();
    }

    /// <summary>Up to <paramref name="max"/> entries (1 to 100) from position <paramref name="start"/> (from 0).</summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string? ticket, string? statistic, int start, int max, CancellationToken cancellationToken = default)
    {
        try
        {
            await PlayerOfAsync(ticket, cancellationToken).ConfigureAwait(false);
            return await RangeAsync(statistic, start, max, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    /// <summary>The public board, read without a ticket: the very list <see cref="GetLeaderboardAsync"/> answers.</summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetPublicLeaderboardAsync(string? statistic, int start, int max, CancellationToken cancellationToken = default)
    {
        try
        {
            return await RangeAsync(statistic, start, max, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    /// <summary>The public window around a player named by id, read without a ticket: the very list
    /// <see cref="GetAroundAsync"/> answers that player; empty for an id that is on no list.</summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetPublicAroundAsync(string? statistic, string? playerId, int max, CancellationToken cancellationToken = default)
    {
        try
        {
            if (!long.TryParse(playerId, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                throw LeaderboardException.NotFound("No such player.");
            return await AroundOfAsync(id, statistic, max, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    /// <summary>Null when the service answers every call: the database answers and every rank index is built and
    /// current; else why not. Starts whatever mends the index.</summary>
    public async Task<string?> NotReadyAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            await store.ReadGenerationAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            return "The database cannot be reached: " + exception.Message;
        }

        foreach (var statistic in statistics)
        {
            try
            {
                if (await index.NotReadyAsync(statistic, cancellationToken).ConfigureAwait(false) is { } reason)
                    return reason;
            }
            catch (Exception exception) when (outages.Is(exception))
            {
                return "The rank index cannot be checked: " + exception.Message;
            }
        }

        return null;
    }

    /// <summary>The window of <paramref name="max"/> entries holding the ticket's player, who stands at place (max-1)/2
    /// where the ends of the list allow; empty when the player has sent no value.</summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(string? ticket, string? statistic, int max, CancellationToken cancellationToken = default)
    {
        try
        {
            var playerId = await PlayerOfAsync(ticket, cancellationToken).ConfigureAwait(false);
            return await AroundOfAsync(playerId, statistic, max, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    /// <summary>Sets the ticket's player's display name; returns the name as stored (trimmed and normalised).</summary>
    public async Task<string> SetDisplayNameAsync(string? ticket, string? displayName, CancellationToken cancellationToken = default)
    {
        var playerId = await GuardedPlayerOfAsync(ticket, cancellationToken).ConfigureAwait(false);
        var normalized = DisplayNameRules.Normalize(displayName);
        PlayerProfile stored;
        try
        {
            stored = await store.SetDisplayNameAsync(playerId, normalized, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }

        try
        {
            await profiles.SetAsync(stored).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            // The name is stored; the shared copy of profiles is dropped and refilled when the index is mended.
            foreach (var statistic in statistics)
                index.MarkSuspect(statistic);
        }

        return stored.DisplayName;
    }

    public async ValueTask DisposeAsync()
    {
        rankedGauge.Dispose();
        await index.DisposeAsync().ConfigureAwait(false);
        await profiles.DisposeAsync().ConfigureAwait(false);
        if (connection is not null)
            await connection.DisposeAsync().ConfigureAwait(false);
        await store.DisposeAsync().ConfigureAwait(false);
    }

    internal async Task BuildIndexesAsync(CancellationToken cancellationToken)
    {
        foreach (var statistic in statistics)
            await index.EnsureBuiltAsync(statistic, new BoardSource(token => store.ReadScoresAsync(statistic, token), store.ReadGenerationAsync), cancellationToken).ConfigureAwait(false);
    }

    // Every list, with a ticket or without one, comes from these two, so that the public page shows what the game does.
    private async Task<IReadOnlyList<LeaderboardEntry>> RangeAsync(string? statistic, int start, int max, CancellationToken cancellationToken)
    {
        var name = KnownStatistic(statistic);
        PageRules.Check(start, max);
        return await ToEntriesAsync(await index.RangeAsync(name, start, max).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
    }

    private async Task<IReadOnlyList<LeaderboardEntry>> AroundOfAsync(long playerId, string? statistic, int max, CancellationToken cancellationToken)
    {
        var name = KnownStatistic(statistic);
        PageRules.CheckMax(max);
        return await index.AroundAsync(name, playerId, max).ConfigureAwait(false) is { } page
            ? await ToEntriesAsync(page, cancellationToken).ConfigureAwait(false)
            : [];
    }

    private async Task<long> GuardedPlayerOfAsync(string? ticket, CancellationToken cancellationToken)
    {
        try
        {
            return await PlayerOfAsync(ticket, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    private async Task<long> PlayerOfAsync(string? ticket, CancellationToken cancellationToken)
    {
        var hash = SessionTickets.TryHash(ticket) ?? throw LeaderboardException.Unauthorized("A session ticket is required.");
        var now = clock.GetUtcNow();
        if (tickets.TryGet(hash, now, out var cached))
            return cached;
        var stored = await store.FindTicketAsync(hash, cancellationToken).ConfigureAwait(false);
        if (stored is not { } found || found.ExpiresAt <= now)
            throw LeaderboardException.Unauthorized("The session ticket is unknown or has expired; log in again.");
        tickets.Add(hash, found.PlayerId, found.ExpiresAt);
        return found.PlayerId;
    }

    private string KnownStatistic(string? statistic) =>
        statistic is not null && statistics.Contains(statistic) ? statistic : throw LeaderboardException.NotFound("No such statistic.");

    private async Task<IReadOnlyList<LeaderboardEntry>> ToEntriesAsync(RankedPage page, CancellationToken cancellationToken)
    {
        var known = new Dictionary<long, PlayerProfile>(page.Profiles);
        var ids = page.Scores.Select(score => score.PlayerId).Where(id => !known.ContainsKey(id)).ToArray();
        if (ids.Length > 0)
        {
            foreach (var (id, profile) in await profiles.GetAsync(ids).ConfigureAwait(false))
                known[id] = profile;
        }

        if (known.Count < page.Scores.Count)
        {
            var read = await store.GetProfilesAsync([.. ids.Where(id => !known.ContainsKey(id))], cancellationToken).ConfigureAwait(false);
            await profiles.FillAsync(read.Values).ConfigureAwait(false);
            foreach (var (id, profile) in read)
                known[id] = profile;
        }

        var entries = new LeaderboardEntry[page.Scores.Count];
        for (var i = 0; i < entries.Length; i++)
        {
            var score = page.Scores[i];
            var profile = known.GetValueOrDefault(score.PlayerId);
            entries[i] = new LeaderboardEntry(FormatPlayerId(score.PlayerId), profile?.DisplayName ?? "", page.Start + i, score.Value, profile?.Country);
        }

        return entries;
    }

    private static string FormatPlayerId(long id) => id.ToString(CultureInfo.InvariantCulture);
}
