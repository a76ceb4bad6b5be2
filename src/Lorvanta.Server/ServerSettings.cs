using Lorvanta.Leaderboard;

namespace Lorvanta.Server;

/// <summary>The <c>Leaderboard</c> settings: where the data lives, what ranks it, and the rate limits (0 lifts one).</summary>
internal sealed record ServerSettings(LeaderboardOptions Leaderboard, int PlayerPerSecond, int LoginPerMinute, int PagesPerMinute)
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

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
            Postgres = section["Postgres"],
            Redis = section["Redis"],
            RedisKeyPrefix = section["RedisKeyPrefix"] is { Length: > 0 } prefix ? prefix : "lorvanta",
            TicketHours = section.GetValue("TicketHours", 24.0),
            IdentifierKey = section["IdentifierKey"],
        };
        if (options.TicketHours <= 0)
            throw new InvalidOperationException("Leaderboard:TicketHours must be more than 0.");
        var playerPerSecond = section.GetValue("RateLimit:PlayerPerSecond", 20);
        var loginPerMinute = section.GetValue("RateLimit:LoginPerMinute", 300);
        var pagesPerMinute = section.GetValue("RateLimit:PagesPerMinute", 120);
        if (playerPerSecond < 0 || loginPerMinute < 0 || pagesPerMinute < 0)
            throw new InvalidOperationException("Leaderboard:RateLimit values are 0 (no limit) or more.");
        return new ServerSettings(options, playerPerSecond, loginPerMinute, pagesPerMinute);
    }
}
