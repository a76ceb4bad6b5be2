using System.Globalization;
using System.Threading.RateLimiting;
using Lorvanta.Leaderboard;

using Lorvanta.Server.Settings;

namespace Lorvanta.Server.Http;

/// <summary>
/// The limits the leaderboard asks before costly work for one client: a database lookup of a ticket this instance has
/// not seen (per address, so forged tickets are refused after a few dozen lookups), and a new account (per address
/// and per network an hour, and for the whole service a minute). The service-wide cap refuses only beyond a network's
/// share: each network (a /24 of IPv4, a /48 of IPv6, the block one site holds) may make its share of new accounts a
/// minute whatever the others do, so one flooder cannot use the cap up and lock everyone else out. A refusal is a 429
/// with <c>Retry-After</c>.
/// </summary>
internal sealed class FloodGuard : IDisposable
{
    private readonly PartitionedRateLimiter<string> lookups;
    private readonly PartitionedRateLimiter<string> accountsByAddress;
    private readonly PartitionedRateLimiter<string> accountsByNetwork;
    private readonly RateLimiter? accounts;
    private readonly PartitionedRateLimiter<string>? shares;

    public FloodGuard(ServerSettings settings)
    {
        var limits = settings.Limits;
        lookups = Windows(limits.TicketLookupsPerMinute, TimeSpan.FromMinutes(1));
        accountsByAddress = Windows(limits.NewAccountsPerAddressPerHour, TimeSpan.FromHours(1));
        accountsByNetwork = Windows(limits.NewAccountsPerNetworkPerHour, TimeSpan.FromHours(1));
        accounts = limits.NewAccountsPerMinute > 0 ? new FixedWindowRateLimiter(Window(limits.NewAccountsPerMinute, TimeSpan.FromMinutes(1))) : null;
        shares = limits.NewAccountsSharePerNetworkPerMinute > 0 ? Windows(limits.NewAccountsSharePerNetworkPerMinute, TimeSpan.FromMinutes(1)) : null;
    }

    public Throttle ForTicketLookup(HttpContext context)
    {
        var address = ClientAddress.Of(context);
        return () => Take(lookups.AttemptAcquire(address), "ticket-lookups");
    }

    public Throttle ForNewAccount(HttpContext context)
    {
        var address = ClientAddress.Of(context);
        var network = ClientAddress.NetworkOf(context);
        var site = ClientAddress.SiteOf(context);
        return () =>
        {
            Take(accountsByAddress.AttemptAcquire(address), "new-accounts-address");
            Take(accountsByNetwork.AttemptAcquire(network), "new-accounts-network");
            if (accounts is null)
                return;
            // Within its share a network's account counts towards the cap but is never refused by it.
            using var share = shares?.AttemptAcquire(site);
            var overall = accounts.AttemptAcquire();
            if (share is { IsAcquired: true })
                overall.Dispose();
            else
                Take(overall, "new-accounts");
        };
    }

    public void Dispose()
    {
        lookups.Dispose();
        accountsByAddress.Dispose();
        accountsByNetwork.Dispose();
        accounts?.Dispose();
        shares?.Dispose();
    }

    private static void Take(RateLimitLease lease, string limit)
    {
        using (lease)
        {
            if (lease.IsAcquired)
                return;
            var retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromMinutes(1);
            throw LeaderboardException.TooManyRequests(limit, retryAfter);
        }
    }

    private static PartitionedRateLimiter<string> Windows(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => permits > 0
            ? RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(permits, window))
            : RateLimitPartition.GetNoLimiter(key));

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) =>
        new() { PermitLimit = permits, Window = window, QueueLimit = 0 };

    /// <summary>Whole seconds, at least one, as <c>Retry-After</c> takes them.</summary>
    public static string RetryAfterHeader(TimeSpan wait) =>
        Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
}
