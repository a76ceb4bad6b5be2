using System.Globalization;
using Lorvanta.Leaderboard;
using Microsoft.AspNetCore.OutputCaching;

namespace Lorvanta.Server.Web;

/// <summary>Keeps pages under the count of the moderators' changes (shared by every instance), so that a player hidden,
/// banned, reset or erased, or a held value decided, on any instance is off every kept page from the next read. While
/// the count cannot be read the page is neither looked up nor kept: it is made afresh, and the board's own outage
/// answers it.</summary>
internal sealed class ModerationVersionPolicy(LeaderboardHost leaderboard) : IOutputCachePolicy
{
    public async ValueTask CacheRequestAsync(OutputCacheContext context, CancellationToken cancellation)
    {
        try
        {
            var version = await leaderboard.Service.ModerationVersionAsync();
            context.CacheVaryByRules.VaryByValues["moderation"] = version.ToString(CultureInfo.InvariantCulture);
        }
        catch (LeaderboardException)
        {
            context.AllowCacheLookup = false;
            context.AllowCacheStorage = false;
        }
    }

    public ValueTask ServeFromCacheAsync(OutputCacheContext context, CancellationToken cancellation) => ValueTask.CompletedTask;

    public ValueTask ServeResponseAsync(OutputCacheContext context, CancellationToken cancellation) => ValueTask.CompletedTask;
}
