using System.Net;
using Lorvanta.Leaderboard;
using Lorvanta.Leaderboard.Rules;

namespace Lorvanta.Server.Settings;

/// <summary>The <c>Leaderboard</c> settings as the server uses them: where the data lives, what ranks it, the moderators'
/// token, the proxies whose <c>X-Forwarded-For</c> is believed, and the rate limits (0 lifts one). Every secret
/// (<c>Postgres</c>, <c>Redis</c>, <c>IdentifierKey</c>) can be given as a file instead (<c>PostgresFile</c>, ...), so
/// that it shows neither in the process list nor in the environment.</summary>
internal sealed record ServerSettings(LeaderboardOptions Leaderboard, RateLimitSettings Limits, string? AdminToken, IReadOnlyList<IPNetwork> TrustedProxies)
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    private const int MinAdminTokenLength = 32;

    /// <summary>For commands that run beside a server rather than as one, without the options system.</summary>
    public static ServerSettings From(IConfiguration configuration)
    {
        var settings = new LeaderboardSettings();
        LeaderboardSettings.Bind(configuration.GetSection(LeaderboardSettings.Section), settings);
        return From(settings);
    }

    public static ServerSettings From(LeaderboardSettings settings)
    {
        var dataFolder = settings.DataFolder;
        if (string.IsNullOrWhiteSpace(dataFolder))
            dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "lorvanta", "server");

        var ticketHours = settings.TicketHours ?? 24;
        var idleCapHours = settings.IdleCapHours ?? ScoreRules.DefaultIdleCap.TotalHours;
        if (ticketHours <= 0)
            throw new InvalidOperationException("Leaderboard:TicketHours must be more than 0.");
        if (!(idleCapHours > 0))
            throw new InvalidOperationException("Leaderboard:IdleCapHours must be more than 0.");
        var options = new LeaderboardOptions
        {
            DataFolder = dataFolder,
            Database = settings.Database,
            Postgres = Secret("Postgres", settings.Postgres, settings.PostgresFile),
            Redis = Secret("Redis", settings.Redis, settings.RedisFile),
            RedisReplicas = Secret("RedisReplicas", settings.RedisReplicas, settings.RedisReplicasFile),
            RedisKeyPrefix = settings.RedisKeyPrefix is { Length: > 0 } prefix ? prefix : "lorvanta",
            TicketHours = ticketHours,
            IdentifierKey = Secret("IdentifierKey", settings.IdentifierKey, settings.IdentifierKeyFile),
            IdleCapHours = idleCapHours,
        };
        return new ServerSettings(options, RateLimitSettings.From(settings.RateLimit), ReadAdminToken(settings), Proxies(settings.TrustedProxies));
    }

    /// <summary>The setting <paramref name="name"/>, or the trimmed content of the file that <c>{name}File</c> names.</summary>
    private static string? Secret(string name, string? value, string? file)
    {
        if (string.IsNullOrWhiteSpace(file))
            return value;
        if (!string.IsNullOrEmpty(value))
            throw new InvalidOperationException($"Give Leaderboard:{name} or Leaderboard:{name}File, not both.");
        try
        {
            return File.ReadAllText(file).Trim();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"Leaderboard:{name}File '{file}' cannot be read: {exception.Message}", exception);
        }
    }

    /// <summary>Only from a file: a token on the command line or in the environment would be seen by other users.</summary>
    private static string? ReadAdminToken(LeaderboardSettings settings)
    {
        if (!string.IsNullOrEmpty(settings.AdminToken))
            throw new InvalidOperationException("The moderators' token is read only from the file named by Leaderboard:AdminTokenFile.");
        var token = Secret("AdminToken", null, settings.AdminTokenFile);
        if (token is not null && token.Length < MinAdminTokenLength)
            throw new InvalidOperationException($"The moderators' token (Leaderboard:AdminTokenFile) must be at least {MinAdminTokenLength} characters.");
        return token;
    }

    /// <summary><c>Leaderboard:TrustedProxies</c>: addresses or networks (<c>10.0.0.0/8</c>).</summary>
    private static List<IPNetwork> Proxies(IEnumerable<string> entries) =>
        [.. entries.Where(entry => entry.Length > 0).Select(entry =>
            IPNetwork.TryParse(entry, out var network) ? network
            : IPAddress.TryParse(entry, out var address) ? new IPNetwork(address, address.GetAddressBytes().Length * 8)
            : throw new InvalidOperationException($"Leaderboard:TrustedProxies holds '{entry}', which is no address or network."))];
}

/// <summary>The <c>Leaderboard:RateLimit</c> settings; a network is a /24 of IPv4 or a /64 of IPv6; the share of new
/// accounts that the service-wide cap never refuses goes to each /24 of IPv4 or /48 of IPv6.</summary>
internal sealed record RateLimitSettings(
    int PlayerPerSecond,
    int LoginPerMinute,
    int LoginPerNetworkPerMinute,
    int NewAccountsPerAddressPerHour,
    int NewAccountsPerNetworkPerHour,
    int NewAccountsPerMinute,
    int TicketLookupsPerMinute,
    int PagesPerMinute,
    int NewAccountsSharePerNetworkPerMinute)
{
    public static RateLimitSettings From(RateLimitSection section)
    {
        var limits = new RateLimitSettings(
            section.PlayerPerSecond ?? 20,
            section.LoginPerMinute ?? 300,
            section.LoginPerNetworkPerMinute ?? 1200,
            section.NewAccountsPerAddressPerHour ?? 10,
            section.NewAccountsPerNetworkPerHour ?? 30,
            section.NewAccountsPerMinute ?? 60,
            section.TicketLookupsPerMinute ?? 60,
            section.PagesPerMinute ?? 120,
            section.NewAccountsSharePerNetworkPerMinute ?? 2);
        if (new[] { limits.PlayerPerSecond, limits.LoginPerMinute, limits.LoginPerNetworkPerMinute, limits.NewAccountsPerAddressPerHour,
                limits.NewAccountsPerNetworkPerHour, limits.NewAccountsPerMinute, limits.TicketLookupsPerMinute, limits.PagesPerMinute, limits.NewAccountsSharePerNetworkPerMinute }.Any(limit => limit < 0))
            throw new InvalidOperationException("Leaderboard:RateLimit values are 0 (no limit) or more.");
        return limits;
    }
}
