using System.Net;
using Lorvanta.Leaderboard;
using Lorvanta.Leaderboard.Rules;

namespace Lorvanta.Server;

/// <summary>The <c>Leaderboard</c> settings: where the data lives, what ranks it, the moderators' token, the proxies
/// whose <c>X-Forwarded-For</c> is believed, and the rate limits (0 lifts one). Every secret (<c>Postgres</c>,
/// <c>Redis</c>, <c>IdentifierKey</c>) can be given as a file instead (<c>PostgresFile</c>, ...), so that it shows
/// neither in the process list nor in the environment.</summary>
internal sealed record ServerSettings(LeaderboardOptions Leaderboard, RateLimitSettings Limits, string? AdminToken, IReadOnlyList<IPNetwork> TrustedProxies)
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    private const int MinAdminTokenLength = 32;

    public static ServerSettings From(IConfiguration configuration)
    {
        var section = configuration.GetSection("Leaderboard");
        var dataFolder = section["DataFolder"];
        if (string.IsNullOrWhiteSpace(dataFolder))
            dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "lorvanta", "server");

        var options = new LeaderboardOptions
        {
            DataFolder = dataFolder,
            Database = section["Database"],
            Postgres = Secret(section, "Postgres"),
            Redis = Secret(section, "Redis"),
            RedisReplicas = Secret(section, "RedisReplicas"),
            RedisKeyPrefix = section["RedisKeyPrefix"] is { Length: > 0 } prefix ? prefix : "lorvanta",
            TicketHours = section.GetValue("TicketHours", 24.0),
            IdentifierKey = Secret(section, "IdentifierKey"),
            IdleCapHours = section.GetValue("IdleCapHours", ScoreRules.DefaultIdleCap.TotalHours),
        };
        if (options.TicketHours <= 0)
            throw new InvalidOperationException("Leaderboard:TicketHours must be more than 0.");
        if (!(options.IdleCapHours > 0))
            throw new InvalidOperationException("Leaderboard:IdleCapHours must be more than 0.");
        return new ServerSettings(options, RateLimitSettings.From(section.GetSection("RateLimit")), ReadAdminToken(section), Proxies(section));
    }

    /// <summary>The setting <paramref name="name"/>, or the trimmed content of the file that <c>{name}File</c> names.</summary>
    private static string? Secret(IConfigurationSection section, string name)
    {
        var file = section[name + "File"];
        if (string.IsNullOrWhiteSpace(file))
            return section[name];
        if (!string.IsNullOrEmpty(section[name]))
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
    private static string? ReadAdminToken(IConfigurationSection section)
    {
        if (!string.IsNullOrEmpty(section["AdminToken"]))
            throw new InvalidOperationException("The moderators' token is read only from the file named by Leaderboard:AdminTokenFile.");
        var token = Secret(section, "AdminToken");
        if (token is not null && token.Length < MinAdminTokenLength)
            throw new InvalidOperationException($"The moderators' token (Leaderboard:AdminTokenFile) must be at least {MinAdminTokenLength} characters.");
        return token;
    }

    /// <summary><c>Leaderboard:TrustedProxies</c>: addresses or networks (<c>10.0.0.0/8</c>), comma-separated or as a list.</summary>
    private static List<IPNetwork> Proxies(IConfigurationSection section)
    {
        var proxies = section.GetSection("TrustedProxies");
        var entries = proxies.Value is { } list ? list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : proxies.GetChildren().Select(child => child.Value ?? "").Where(value => value.Length > 0).ToArray();
        return [.. entries.Select(entry =>
            IPNetwork.TryParse(entry, out var network) ? network
            : IPAddress.TryParse(entry, out var address) ? new IPNetwork(address, address.GetAddressBytes().Length * 8)
            : throw new InvalidOperationException($"Leaderboard:TrustedProxies holds '{entry}', which is no address or network."))];
    }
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
    public static RateLimitSettings From(IConfigurationSection section)
    {
        var limits = new RateLimitSettings(
            section.GetValue("PlayerPerSecond", 20),
            section.GetValue("LoginPerMinute", 300),
            section.GetValue("LoginPerNetworkPerMinute", 1200),
            section.GetValue("NewAccountsPerAddressPerHour", 10),
            section.GetValue("NewAccountsPerNetworkPerHour", 30),
            section.GetValue("NewAccountsPerMinute", 60),
            section.GetValue("TicketLookupsPerMinute", 60),
            section.GetValue("PagesPerMinute", 120),
            section.GetValue("NewAccountsSharePerNetworkPerMinute", 2));
        if (new[] { limits.PlayerPerSecond, limits.LoginPerMinute, limits.LoginPerNetworkPerMinute, limits.NewAccountsPerAddressPerHour,
                limits.NewAccountsPerNetworkPerHour, limits.NewAccountsPerMinute, limits.TicketLookupsPerMinute, limits.PagesPerMinute, limits.NewAccountsSharePerNetworkPerMinute }.Any(limit => limit < 0))
            throw new InvalidOperationException("Leaderboard:RateLimit values are 0 (no limit) or more.");
        return limits;
    }
}
