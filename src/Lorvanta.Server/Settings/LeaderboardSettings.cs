namespace Lorvanta.Server.Settings;

/// <summary>The <c>Leaderboard</c> section as it is written, bound by the options system; <see cref="ServerSettings"/>
/// is what the server makes of it (secrets read from their files, proxies parsed, the data folder's default).</summary>
internal sealed class LeaderboardSettings
{
    public const string Section = "Leaderboard";

    public string? DataFolder { get; set; }

    public string? Database { get; set; }

    public string? Postgres { get; set; }

    public string? PostgresFile { get; set; }

    public string? Redis { get; set; }

    public string? RedisFile { get; set; }

    public string? RedisReplicas { get; set; }

    public string? RedisReplicasFile { get; set; }

    public string? RedisKeyPrefix { get; set; }

    // Numbers are nullable so that a setting given empty keeps its default, as an absent one does.
    public double? TicketHours { get; set; }

    public string? IdentifierKey { get; set; }

    public string? IdentifierKeyFile { get; set; }

    public double? IdleCapHours { get; set; }

    /// <summary>Refused when set: the token is read only from <see cref="AdminTokenFile"/>.</summary>
    public string? AdminToken { get; set; }

    public string? AdminTokenFile { get; set; }

    /// <summary>Addresses or networks, as a list or as one comma-separated value (see <see cref="Bind"/>).</summary>
    public List<string> TrustedProxies { get; set; } = [];

    public RateLimitSection RateLimit { get; set; } = new();

    /// <summary>The section bound into <paramref name="settings"/>, with a comma-separated <c>TrustedProxies</c> taken apart
    /// (the binder reads a list only from children).</summary>
    public static void Bind(IConfigurationSection section, LeaderboardSettings settings)
    {
        section.Bind(settings);
        AddCommaSeparatedProxies(section, settings);
    }

    public static void AddCommaSeparatedProxies(IConfigurationSection section, LeaderboardSettings settings)
    {
        if (section.GetSection(nameof(TrustedProxies)).Value is { } list)
            settings.TrustedProxies = [.. list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
    }
}

/// <summary>The <c>Leaderboard:RateLimit</c> section as it is written; absent or empty values take their defaults in
/// <see cref="RateLimitSettings"/>.</summary>
internal sealed class RateLimitSection
{
    public int? PlayerPerSecond { get; set; }

    public int? LoginPerMinute { get; set; }

    public int? LoginPerNetworkPerMinute { get; set; }

    public int? NewAccountsPerAddressPerHour { get; set; }

    public int? NewAccountsPerNetworkPerHour { get; set; }

    public int? NewAccountsPerMinute { get; set; }

    public int? TicketLookupsPerMinute { get; set; }

    public int? PagesPerMinute { get; set; }

    public int? NewAccountsSharePerNetworkPerMinute { get; set; }
}
