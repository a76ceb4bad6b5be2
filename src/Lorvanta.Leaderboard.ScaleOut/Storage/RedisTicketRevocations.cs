using System.Globalization;
using Lorvanta.Leaderboard.Security;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>Revocation marks in Redis, one counter per player, kept as long as a ticket lives.</summary>
internal sealed class RedisTicketRevocations(IDatabase database, string prefix, TimeSpan ticketLifetime) : ITicketRevocations
{
    public async Task<string?> MarkAsync(long playerId) => await database.StringGetAsync(Key(playerId)).ConfigureAwait(false);

    public async Task<string?> RevokeAsync(long playerId)
    {
        var mark = await database.StringIncrementAsync(Key(playerId)).ConfigureAwait(false);
        await database.KeyExpireAsync(Key(playerId), ticketLifetime).ConfigureAwait(false);
        return mark.ToString(CultureInfo.InvariantCulture);
    }

    private RedisKey Key(long playerId) => string.Create(CultureInfo.InvariantCulture, $"{prefix}:revoked:{playerId}");
}
