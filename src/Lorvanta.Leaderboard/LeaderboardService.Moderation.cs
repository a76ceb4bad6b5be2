using System.Globalization;
using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard;

/// <summary>The moderators' calls. They carry no ticket: the server lets only the holder of the moderators' token reach
/// them. Each change is stored first and then told to the rank index, the profiles and the ticket caches, so the next
/// read on any instance sees it; an unknown player id is refused as not found.</summary>
public sealed partial class LeaderboardService
{
    private readonly IModerationVersion moderations;

    /// <summary>How many moderators' changes the board has seen, on every instance: an answer kept under one count is
    /// stale once it moves.</summary>
    public Task<long> ModerationVersionAsync() => Moderated(moderations.CurrentAsync);

    /// <summary>Held values, oldest first.</summary>
    public Task<IReadOnlyList<HeldValue>> GetHeldAsync(int max) =>
        Moderated<IReadOnlyList<HeldValue>>(async () =>
        {
            Rules.PageRules.CheckMax(max);
            var held = await store.ListHeldAsync(max).ConfigureAwait(false);
            return [.. held.Select(value => new HeldValue(FormatPlayerId(value.PlayerId), value.DisplayName, value.Value, value.RankedValue, value.At, value.Reason))];
        });

    /// <summary>Ranks the player's held values (<paramref name="approve"/>) or drops them.</summary>
    public Task DecideHeldAsync(string? playerId, bool approve) =>
        Moderated(async () =>
        {
            var changes = await store.DecideHeldAsync(ParsePlayerId(playerId), approve, clock.GetUtcNow()).ConfigureAwait(false)
                ?? throw LeaderboardException.NotFound("This player has no held value.");
            await ApplyAsync(changes).ConfigureAwait(false);
            await moderations.BumpAsync().ConfigureAwait(false);
            return true;
        });

    public Task<PlayerStanding> GetPlayerAsync(string? playerId) =>
        Moderated(async () =>
        {
            var player = await store.GetPlayerAsync(ParsePlayerId(playerId)).ConfigureAwait(false) ?? throw NoSuchPlayer();
            return new PlayerStanding(FormatPlayerId(player.Id), player.DisplayName, player.Country, player.Value, player.Hidden, player.Banned, player.CreatedAt,
                [.. player.Submissions.Select(submission => new Submission(submission.Value, submission.At, submission.Outcome))]);
        });

    /// <summary>Takes the player off every list, or puts them back.</summary>
    public Task SetHiddenAsync(string? playerId, bool hidden) => SetStandingAsync(playerId, hidden, banned: null);

    /// <summary>A ban hides the player, revokes every ticket and refuses their logins; lifting it shows them again.</summary>
    public Task SetBannedAsync(string? playerId, bool banned) => SetStandingAsync(playerId, banned, banned);

    /// <summary>Drops the player's value: on no list until a new one is sent.</summary>
    public Task ResetAsync(string? playerId) => RemovePlayerDataAsync(playerId, erase: false);

    /// <summary>Erases the account, its tickets, values and name; a later login with the same identifier makes a new account.</summary>
    public Task EraseAsync(string? playerId) => RemovePlayerDataAsync(playerId, erase: true);

    private Task SetStandingAsync(string? playerId, bool hidden, bool? banned) =>
        Moderated(async () =>
        {
            var id = ParsePlayerId(playerId);
            var (changes, revoked) = await store.SetStandingAsync(id, hidden, banned).ConfigureAwait(false) ?? throw NoSuchPlayer();
            if (revoked.Count > 0)
                await RevokeAsync(id, revoked).ConfigureAwait(false);
            await ApplyAsync(changes).ConfigureAwait(false);
            await moderations.BumpAsync().ConfigureAwait(false);
            return true;
        });

    private Task RemovePlayerDataAsync(string? playerId, bool erase) =>
        Moderated(async () =>
        {
            var id = ParsePlayerId(playerId);
            var (reached, revoked) = await store.RemovePlayerDataAsync(id, erase).ConfigureAwait(false) ?? throw NoSuchPlayer();
            if (erase)
            {
                await RevokeAsync(id, revoked).ConfigureAwait(false);
                await profiles.ForgetAsync(id).ConfigureAwait(false);
            }

            foreach (var statistic in statistics)
                await ApplyAsync([new IndexChange(statistic, new RankedScore(id, 0, reached), Shown: false)]).ConfigureAwait(false);
            await moderations.BumpAsync().ConfigureAwait(false);
            return true;
        });

    private async Task ApplyAsync(IEnumerable<IndexChange> changes)
    {
        foreach (var change in changes)
        {
            if (change.Shown)
                await index.SetAsync(change.Statistic, change.Score).ConfigureAwait(false);
            else
                await index.RemoveAsync(change.Statistic, change.Score.PlayerId, change.Score.Reached).ConfigureAwait(false);
        }
    }

    private async Task Moderated(Func<Task<bool>> call) => await Moderated<bool>(call).ConfigureAwait(false);

    private async Task<T> Moderated<T>(Func<Task<T>> call)
    {
        try
        {
            return await call().ConfigureAwait(false);
        }
        catch (Exception exception) when (outages.Is(exception))
        {
            throw LeaderboardException.Unavailable(exception);
        }
    }

    private static long ParsePlayerId(string? playerId) =>
        long.TryParse(playerId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : throw NoSuchPlayer();

    private static LeaderboardException NoSuchPlayer() => LeaderboardException.NotFound("No such player.");
}
