using System.Threading.RateLimiting;
using Lorvanta.Server.Operations;
using Lorvanta.Server.Web;
using Microsoft.AspNetCore.RateLimiting;

using Lorvanta.Server.Settings;

namespace Lorvanta.Server.Http;

/// <summary>A token bucket per player for every call with a ticket (bursts up to twice the rate; kept in Redis instead
/// when the board runs on Redis), a window per client address for the login and for the public pages, and one per
/// network for the login. Refusals answer 429 with the JSON error.</summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = async (rejection, _) =>
        {
            rejection.HttpContext.RequestServices.GetRequiredService<ServerMetrics>().Refused(StatusCodes.Status429TooManyRequests, Reason(rejection.HttpContext));
            if (rejection.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                rejection.HttpContext.Response.Headers.RetryAfter = FloodGuard.RetryAfterHeader(retryAfter);
            await ApiError.WriteAsync(rejection.HttpContext, StatusCodes.Status429TooManyRequests, ApiError.DefaultMessage(StatusCodes.Status429TooManyRequests));
        };
        var limits = settings.Limits;
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context => Partition(context, limits, !string.IsNullOrWhiteSpace(settings.Leaderboard.Redis))),
            PartitionedRateLimiter.Create<HttpContext, string>(context => NetworkPartition(context, limits)));
    }

    private static RateLimitPartition<string> NetworkPartition(HttpContext context, RateLimitSettings settings)
    {
        if (!IsLogin(context) || settings.LoginPerNetworkPerMinute == 0)
            return RateLimitPartition.GetNoLimiter("free");
        return RateLimitPartition.GetFixedWindowLimiter("login-network:" + ClientAddress.NetworkOf(context), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = settings.LoginPerNetworkPerMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
    }

    // On Redis every instance counts a player's calls in one bucket there (TicketAuthentication), not each its own.
    private static RateLimitPartition<string> Partition(HttpContext context, RateLimitSettings settings, bool countedInRedis)
    {
        var player = TicketAuthentication.PlayerOf(context);
        if (player is not null && countedInRedis)
            return RateLimitPartition.GetNoLimiter("free");
        if (player is not null && settings.PlayerPerSecond > 0)
        {
            return RateLimitPartition.Get("player:" + player, _ => new PlayerCallBucket(settings.PlayerPerSecond, TimeProvider.System));
        }

        if (IsLogin(context) && settings.LoginPerMinute > 0)
            return PerAddressPerMinute("login:", context, settings.LoginPerMinute);
        if (BoardPages.IsPage(context.Request.Path) && settings.PagesPerMinute > 0)
            return PerAddressPerMinute("pages:", context, settings.PagesPerMinute);
        return RateLimitPartition.GetNoLimiter("free");
    }

    private static RateLimitPartition<string> PerAddressPerMinute(string kind, HttpContext context, int permits)
    {
        return RateLimitPartition.GetFixedWindowLimiter(kind + ClientAddress.Of(context), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
    }

    private static bool IsLogin(HttpContext context) => context.Request.Path.StartsWithSegments("/api/login");

    /// <summary>Which limit refused a call, for the metrics (a login's address and network windows count as one).</summary>
    private static string Reason(HttpContext context) =>
        TicketAuthentication.PlayerOf(context) is not null ? "player"
        : IsLogin(context) ? "login"
        : "pages";
}
