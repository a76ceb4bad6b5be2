using System.Threading.RateLimiting;
using Lorvanta.Server.Operations;
using Lorvanta.Server.Web;
using Microsoft.AspNetCore.RateLimiting;

namespace Lorvanta.Server.Http;

/// <summary>A token bucket per player for every call with a ticket (bursts up to twice the rate), and a window per
/// client address for the login and for the public pages. Refusals answer 429 with the JSON error.</summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = async (rejection, _) =>
        {
            ServerMetrics.Refused(StatusCodes.Status429TooManyRequests, Reason(rejection.HttpContext));
            if (rejection.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                rejection.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ApiError.WriteAsync(rejection.HttpContext, StatusCodes.Status429TooManyRequests, ApiError.DefaultMessage(StatusCodes.Status429TooManyRequests));
        };
        options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => Partition(context, settings));
    }

    private static RateLimitPartition<string> Partition(HttpContext context, ServerSettings settings)
    {
        if (context.Items[TicketAuthentication.PlayerItem] is string player && settings.PlayerPerSecond > 0)
        {
            return RateLimitPartition.GetTokenBucketLimiter("player:" + player, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = settings.PlayerPerSecond * 2,
                TokensPerPeriod = TokensPerTenth(settings.PlayerPerSecond),
                ReplenishmentPeriod = TimeSpan.FromMilliseconds(100),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        }

        if (context.Request.Path.StartsWithSegments("/api/login") && settings.LoginPerMinute > 0)
            return PerAddressPerMinute("login:", context, settings.LoginPerMinute);
        if (BoardPages.IsPage(context.Request.Path) && settings.PagesPerMinute > 0)
            return PerAddressPerMinute("pages:", context, settings.PagesPerMinute);
        return RateLimitPartition.GetNoLimiter("free");
    }

    private static RateLimitPartition<string> PerAddressPerMinute(string kind, HttpContext context, int permits)
    {
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        return RateLimitPartition.GetFixedWindowLimiter(kind + address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
    }

    /// <summary>Which limit refused a call, for the metrics.</summary>
    private static string Reason(HttpContext context) =>
        context.Items.ContainsKey(TicketAuthentication.PlayerItem) ? "player"
        : context.Request.Path.StartsWithSegments("/api/login") ? "login"
        : "pages";

    // The partitioned limiter refills its buckets every 100 ms, so the rate is handed out in tenths of a second.
    private static int TokensPerTenth(int perSecond) => Math.Max(1, (perSecond + 9) / 10);
}
