using System.Globalization;
using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Rules;
using Lorvanta.Leaderboard.Security;
using Lorvanta.Leaderboard.Storage;
using Lorvanta.Leaderboard.Telemetry;

namespace Lorvanta.Leaderboard;

/// <summary>
/// The leaderboard service: accounts by custom identifier, session tickets, keep-the-highest statistics within the
/// rules' limits (<see cref="ScoreRules"/>), ranked lists and display names. Every call but the login acts only for
/// the player of the ticket it carries; the moderators' calls are in the other part of this class.
/// Refusals throw <see cref="LeaderboardException"/>. Thread-safe; open one with <see cref="LeaderboardServiceFactory"/>.
/// </summary>
public sealed partial class LeaderboardService : IAsyncDisposable
{
    private static readonly TimeSpan PurgeInterval = TimeSpan.FromMinutes(10);

    private readonly LeaderboardStore store;
    private readonly IRankIndex index;
    private readonly IProfileCache profiles;
    private readonly IAsyncDisposable? connection;
    private readonly Outages outages;
    private readonly IdentifierHasher hasher;
    private readonly TicketCache tickets = new();
    private readonly UnknownTickets unknownTickets = new();
    private readonly ITicketRevocations revocations;
    private readonly IPlayerCallLimit? callLimit;
    private readonly CancellationTokenSource closing = new();
    private readonly Task purging;
    private readonly TimeProvider clock;
    private readonly TimeSpan ticketLifetime;
    private readonly HashSet<string> statistics;
    private readonly IDisposable rankedGauge;
    private Lazy<Task>? closed;
    private readonly BoardMetrics metrics;
    private readonly BoardMetrics? ownMetrics;

    // ownMetrics: the measurements the service made for itself when no host gave any, closed with it.
    internal LeaderboardService(LeaderboardStore store, RankStorage ranks, Outages outages, IdentifierHasher hasher, LeaderboardOptions options, BoardMetrics? ownMetrics)
    {
        metrics = options.Metrics ?? throw new ArgumentException("The service is opened with its measurements.", nameof(options));
        this.ownMetrics = ownMetrics;
        this.store = store;
        index = ranks.Index;
        profiles = ranks.Profiles;
        revocations = ranks.Revocations;
        moderations = ranks.Moderations ?? new InProcessModerationVersion();
        callLimit = ranks.CallLimit;
        connection = ranks.Connection;
        this.outages = outages;
        this.hasher = hasher;
        clock = options.Clock;
        ticketLifetime = TimeSpan.FromHours(options.TicketHours);
        statistics = new HashSet<string>(options.Statistics, StringComparer.Ordinal);
        purging = Task.Run(PurgeExpiredTicketsLoopAsync);
        NameKeysFilled = Task.Run(FillNameKeysAsync);
        var gauged = options.Statistics[0];
        rankedGauge = metrics.ObserveRanked(() => index.RankedCount(gauged));
    }

    /// <summary>Logs in by the device's identifier, creating the account when asked (after <paramref name="beforeCreate"/>
    /// lets it); a new ticket every time, and the player's oldest beyond five are revoked.</summary>
    public async Task<LoginResult> LoginAsync(string? customId, bool createAccount, string? country, Throttle? beforeCreate = null, CancellationToken cancellationToken = default)
    {
        try
        {
            var hash = hasher.Hash(LoginRules.CustomId(customId));
            var checkedCountry = LoginRules.Country(country);
            var now = clock.GetUtcNow();
            var ticket = SessionTickets.Create();
            var ticketHash = SessionTickets.TryHash(ticket)!;
            var expiresAt = now + ticketLifetime;
            var stored = await store.LogInAsync(new LoginRequest(hash, createAccount, checkedCountry, () => beforeCreate?.Invoke(), ticketHash, expiresAt, now, revocations.MarkAsync))
                .WaitAsync(cancellationToken).ConfigureAwait(false);
            if (stored.Refusal is { } refusal)
                throw refusal;
            var player = stored.Player ?? throw LeaderboardException.NotFound("No account has this customId.");
            if (player.Banned)
                throw LeaderboardException.Forbidden("This account is banned.");
            if (player.CountryChanged)
                await profiles.ForgetAsync(player.Id).ConfigureAwait(false);

            var mark = stored.Mark;
            if (stored.Revoked.Count > 0)
            {
                // The new ticket outlives the revocation of the old ones: when no other revocation came between, the
                // mark it moved to is the one to remember.
                var moved = await RevokeAsync(player.Id, stored.Revoked).ConfigureAwait(false);
                if (moved == NextMark(mark))
                    mark = moved;
            }

            tickets.Add(ticketHash, new TicketCache.Session(player.Id, expiresAt, mark));
            if (player.Created)
            {
                metrics.AccountCreated();
                await ShareNewProfileAsync(new PlayerProfile(player.Id, "", checkedCountry)).ConfigureAwait(false);
            }
            return new LoginResult(FormatPlayerId(player.Id), ticket, expiresAt, player.Created);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    /// <summary>Hands a new player's profile to the profile cache (<see cref="IProfileCache.AddNewAsync"/>).</summary>
    private async Task ShareNewProfileAsync(PlayerProfile profile)
    {
        try
        {
            await profiles.AddNewAsync(profile).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            // Read from the database by the first list that needs it.
        }
    }

    /// <summary>Revokes the ticket presented; it works nowhere from now on.</summary>
    public async Task LogoutAsync(string? ticket, CancellationToken cancellationToken = default)
    {
        var hash = SessionTickets.TryHash(ticket) ?? throw LeaderboardException.Unauthorized("A session ticket is required.");
        try
        {
            if (await store.DeleteTicketAsync(hash, cancellationToken).ConfigureAwait(false) is { } player)
                await RevokeAsync(player, [hash]).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    /// <summary>The player of a ticket; refused when the ticket is unknown or expired. A ticket this instance has not
    /// checked yet costs a database lookup, which <paramref name="beforeLookup"/> is asked for first; a ticket the
    /// database did not know is refused without one for a while.</summary>
    public async Task<string> AuthenticateAsync(string? ticket, Throttle? beforeLookup = null, CancellationToken cancellationToken = default) =>
        FormatPlayerId(await GuardedPlayerOfAsync(ticket, beforeLookup, cancellationToken).ConfigureAwait(false));

    /// <summary>Whether calls per player are counted across every instance (<see cref="TakeCall"/>); else each
    /// instance counts its own.</summary>
    public bool CountsCallsAcrossInstances => callLimit is not null;

    /// <summary>Counts one call of the player against <paramref name="perSecond"/> (bursts up to twice that) with every
    /// instance's calls; a call beyond it is refused as too many requests, with the wait.</summary>
    public void TakeCall(string playerId, int perSecond)
    {
        if (callLimit is null || perSecond <= 0)
            return;
        if (callLimit.Take(long.Parse(playerId, NumberStyles.None, CultureInfo.InvariantCulture), perSecond) is { } retryAfter)
            throw LeaderboardException.TooManyRequests("player", retryAfter);
    }

    /// <summary>Sends a value of a statistic for the ticket's player, who keeps the highest value the rules allow; a raise
    /// beyond them is held for moderators and answered like any other write.</summary>
    public Task UpdateStatisticAsync(string? ticket, string? statistic, int value, CancellationToken cancellationToken = default) =>
        UpdateStatisticsAsync(ticket, [(statistic, value)], cancellationToken);

    /// <summary>Sends several statistics at once: each at most once, all known and none negative, or nothing is stored.</summary>
    public async Task UpdateStatisticsAsync(string? ticket, IReadOnlyList<(string? Statistic, int Value)> updates, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(updates);
        var playerId = await GuardedPlayerOfAsync(ticket, null, cancellationToken).ConfigureAwait(false);
        var checkedUpdates = updates.Select(update => (Statistic: KnownStatistic(update.Statistic), update.Value)).ToArray();
        if (checkedUpdates.Select(update => update.Statistic).Distinct(StringComparer.Ordinal).Count() != checkedUpdates.Length)
            throw LeaderboardException.BadInput("Each statistic is sent at most once per call.");
        if (checkedUpdates.Any(update => update.Value < 0))
            throw LeaderboardException.BadInput("A statistic value is 0 or more.");
        foreach (var (name, value) in checkedUpdates)
            await WriteAsync(playerId, name, value).ConfigureAwait(false);
    }

    private async Task WriteAsync(long playerId, string name, int value)
    {
        WriteResult written;
        try
        {
            // Not cancelled once begun: a write cut off after its commit would leave the index behind the database.
            written = await store.WriteStatisticAsync(name, playerId, value, clock.GetUtcNow()).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            // Not acknowledged, so no read need show it; the index takes this player's stored best once it can.
            if (exception is WriteOutcomeUnknownException)
                index.MarkSuspect(name, playerId);
            throw LeaderboardException.Unavailable(exception);
        }

        // The database is the truth: the index hears of the stored best only after it is stored. A write the index
        // could not hear of is not acknowledged (the index mends that player later), so every acknowledged write shows.
        if (written.ForIndex is { } stored)
        {
            try
            {
                await index.SetAsync(name, stored).ConfigureAwait(false);
            }
            catch (Exception exception) when (outages.Is(exception))
            {
                throw LeaderboardException.Unavailable(exception);
            }
        }
        if (written.Outcome == SubmissionOutcome.Held)
            metrics.WriteHeld();
        else
            metrics.WriteAccepted();
    }

    /// <summary>Up to <paramref name="max"/> entries (1 to 100) from position <paramref name="start"/> (from 0).</summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string? ticket, string? statistic, int start, int max, CancellationToken cancellationToken = default)
    {
        try
        {
            await PlayerOfAsync(ticket, null, cancellationToken).ConfigureAwait(false);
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
            await index.CatchUpAsync().ConfigureAwait(false);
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
            await index.CatchUpAsync().ConfigureAwait(false);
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
            var playerId = await PlayerOfAsync(ticket, null, cancellationToken).ConfigureAwait(false);
            return await AroundOfAsync(playerId, statistic, max, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    /// <summary>Sets the ticket's player's display name; returns the name as stored (trimmed and normalised). A name that
    /// looks like another player's or a reserved word is refused as a conflict.</summary>
    public async Task<string> SetDisplayNameAsync(string? ticket, string? displayName, CancellationToken cancellationToken = default)
    {
        var playerId = await GuardedPlayerOfAsync(ticket, null, cancellationToken).ConfigureAwait(false);
        var (normalized, keys) = DisplayNameRules.Check(displayName);
        PlayerProfile stored;
        try
        {
            stored = await store.SetDisplayNameAsync(playerId, normalized, keys, cancellationToken).ConfigureAwait(false)
                ?? throw LeaderboardException.Conflict("Another player's display name looks the same; choose another.");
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

    /// <summary>Closes the service once; a second call (a host and a test both closing it) waits for that same close.</summary>
    public ValueTask DisposeAsync()
    {
        var close = new Lazy<Task>(CloseAsync);
        return new ValueTask((Interlocked.CompareExchange(ref closed, close, null) ?? close).Value);
    }

    private async Task CloseAsync()
    {
        await closing.CancelAsync().ConfigureAwait(false);
        await purging.ConfigureAwait(false);
        await NameKeysFilled.ConfigureAwait(false);
        closing.Dispose();
        rankedGauge.Dispose();
        if (callLimit is not null)
            await callLimit.DisposeAsync().ConfigureAwait(false);
        await index.DisposeAsync().ConfigureAwait(false);
        await profiles.DisposeAsync().ConfigureAwait(false);
        if (connection is not null)
            await connection.DisposeAsync().ConfigureAwait(false);
        await store.DisposeAsync().ConfigureAwait(false);
        ownMetrics?.Dispose();
    }

    internal async Task BuildIndexesAsync(CancellationToken cancellationToken)
    {
        foreach (var statistic in statistics)
            await index.EnsureBuiltAsync(statistic, new BoardSource(token => store.ReadScoresAsync(statistic, token), store.ReadGenerationAsync,
                token => store.ReadProfilesAsync(statistic, token), (players, token) => store.ReadScoresOfAsync(statistic, players, token)), cancellationToken).ConfigureAwait(false);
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

    /// <summary>Done when the names stored before names had look-alike keys have them (in the background after the start).</summary>
    internal Task NameKeysFilled { get; }

    private async Task FillNameKeysAsync()
    {
        try
        {
            await store.FillNameKeysAsync(DisplayNameRules.KeysOrNone, closing.Token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is OperationCanceledException || outages.Is(exception))
        {
            // Closing, or the database is down: the next start goes on where this one stopped.
        }
    }

    /// <summary>Removes expired tickets now; the service also does so every ten minutes.</summary>
    internal Task<int> PurgeExpiredTicketsAsync() => store.PurgeExpiredTicketsAsync(clock.GetUtcNow(), CancellationToken.None);

    private async Task PurgeExpiredTicketsLoopAsync()
    {
        using var timer = new PeriodicTimer(PurgeInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(closing.Token).ConfigureAwait(false))
            {
                try
                {
                    await PurgeExpiredTicketsAsync().ConfigureAwait(false);
                }
                catch (Exception exception) when (outages.Is(exception))
                {
                    // The next tick tries again; an expired ticket is refused whether or not it is still stored.
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The service is closing.
        }
    }

    /// <summary>Drops revoked tickets from this instance's cache and moves the player's mark for the others.</summary>
    private async Task<string?> RevokeAsync(long playerId, IEnumerable<byte[]> ticketHashes)
    {
        foreach (var hash in ticketHashes)
            tickets.Remove(hash);
        return await revocations.RevokeAsync(playerId).ConfigureAwait(false);
    }

    private async Task<long> GuardedPlayerOfAsync(string? ticket, Throttle? beforeLookup, CancellationToken cancellationToken)
    {
        try
        {
            return await PlayerOfAsync(ticket, beforeLookup, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    private async Task<long> PlayerOfAsync(string? ticket, Throttle? beforeLookup, CancellationToken cancellationToken)
    {
        var hash = SessionTickets.TryHash(ticket) ?? throw LeaderboardException.Unauthorized("A session ticket is required.");
        // Every call with a ticket begins here: once caught up, its ticket check and its read know of every revocation
        // and every change any instance acknowledged before the call.
        await index.CatchUpAsync().ConfigureAwait(false);
        var now = clock.GetUtcNow();
        var known = tickets.TryGet(hash, now, out var cached);
        if (known)
        {
            if (cached.RevocationMark == await revocations.MarkAsync(cached.PlayerId).ConfigureAwait(false))
                return cached.PlayerId;
            tickets.Remove(hash);
        }
        else
        {
            // Counted before the lookup, so a client trying forged tickets is refused before it costs the database much.
            // A known ticket checked again after a revocation of its player is not the client's doing and is not counted.
            beforeLookup?.Invoke();
        }

        if (unknownTickets.Contains(hash, now))
            throw UnknownTicket();
        var stored = await store.FindTicketAsync(hash, cancellationToken).ConfigureAwait(false);
        if (stored is not { } found || found.ExpiresAt <= now)
        {
            unknownTickets.Add(hash, now);
            throw UnknownTicket();
        }

        // A revocation deletes the ticket and then moves the mark: a ticket still stored after the mark was read is
        // known with a mark that any later revocation moves.
        var mark = await revocations.MarkAsync(found.PlayerId).ConfigureAwait(false);
        if (await store.FindTicketAsync(hash, cancellationToken).ConfigureAwait(false) is null)
            throw UnknownTicket();
        tickets.Add(hash, new TicketCache.Session(found.PlayerId, found.ExpiresAt, mark));
        return found.PlayerId;
    }

    private static string NextMark(string? mark) =>
        ((mark is null ? 0 : long.Parse(mark, CultureInfo.InvariantCulture)) + 1).ToString(CultureInfo.InvariantCulture);

    private static LeaderboardException UnknownTicket() => LeaderboardException.Unauthorized("The session ticket is unknown or has expired; log in again.");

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
