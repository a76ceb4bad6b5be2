using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Mvc.Testing;

namespace Lorvanta.Server.Tests;

/// <summary>One server in the test host, with its own data folder unless given settings say otherwise.</summary>
internal sealed class ServerHost : WebApplicationFactory<Program>
{
    private readonly Dictionary<string, string?> settings;
    /// <summary>
    /// The initializer runs before the constructor body, which already needs the folder's path.
    /// </summary>
    private readonly TempFolder folder = new();

    public ServerHost(IReadOnlyDictionary<string, string?>? settings = null)
    {
        this.settings = new Dictionary<string, string?>
        {
            ["Leaderboard:DataFolder"] = folder.Path,
            ["Leaderboard:RateLimit:PlayerPerSecond"] = "0",
            ["Leaderboard:RateLimit:LoginPerMinute"] = "0",
            ["Leaderboard:RateLimit:LoginPerNetworkPerMinute"] = "0",
            ["Leaderboard:RateLimit:NewAccountsPerAddressPerHour"] = "0",
            ["Leaderboard:RateLimit:NewAccountsPerNetworkPerHour"] = "0",
            ["Leaderboard:RateLimit:NewAccountsPerMinute"] = "0",
            ["Leaderboard:RateLimit:TicketLookupsPerMinute"] = "0",
        };
        // Given settings are applied last and win: passing PlayerPerSecond as "5" replaces its "0"
        // and leaves the other limits off.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            this.settings[key] = value;
    }

    /// <summary>Settings for instances of one board on PostgreSQL and Redis, each in its own data folder, with
    /// the identifier key they must share to take one another's tickets.</summary>
    public static Dictionary<string, string?> SharedBoardSettings(Lorvanta.Leaderboard.LeaderboardOptions options) => new()
    {
        ["Leaderboard:Postgres"] = options.Postgres,
        ["Leaderboard:Redis"] = options.Redis,
        ["Leaderboard:RedisKeyPrefix"] = options.RedisKeyPrefix,
        ["Leaderboard:IdentifierKey"] = "the key every instance of this board shares",
    };

    public Task<Player> LoginAsync(string customId, string? country = null) => Player.LoginAsync(CreateClient(), customId, country);

    protected override void ConfigureWebHost(Microsoft.AspNetCore.Hosting.IWebHostBuilder builder)
    {
        foreach (var (key, value) in settings)
            builder.UseSetting(key, value);
    }

    protected override void Dispose(bool disposing)
    {
        // The host is shut down first, so that the server has stopped using its data folder before
        // the folder is disposed.
        base.Dispose(disposing);
        if (disposing)
            folder.Dispose();
    }
}

/// <summary>A logged-in player: a client that sends the player's ticket on every call.</summary>
internal sealed record Player(HttpClient Client, string PlayerId, string Ticket)
{
    /// <summary>Logs a device in through <paramref name="client"/>, which then carries the new ticket.</summary>
    public static async Task<Player> LoginAsync(HttpClient client, string customId, string? country = null)
    {
        var answer = await client.PostAsJsonAsync("/api/login", new { customId = TestDevices.Id(customId), createAccount = true, country });
        answer.EnsureSuccessStatusCode();
        var login = await answer.Content.ReadFromJsonAsync<JsonElement>();
        var ticket = login.GetProperty("sessionTicket").GetString()!;
        // The ticket becomes a default header, so a client stands for one player at a time; a
        // second login through it would replace the first player's ticket.
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return new Player(client, login.GetProperty("playerId").GetString()!, ticket);
    }

    /// <summary>
    /// The answer is returned unchecked because rate limit tests need to see a 429; callers that
    /// rely on the write must check the status.
    /// </summary>
    public async Task<HttpResponseMessage> SendScoreAsync(int value) =>
        await Client.PostAsJsonAsync("/api/statistics", new { statistics = new[] { new { name = TestBoards.Statistic, value } } });

    public async Task<JsonElement[]> TopAsync(int max = 10)
    {
        // Unlike SendScoreAsync, this throws on an error status. Entries keep the order in which
        // the server ranked them.
        var answer = await Client.GetFromJsonAsync<JsonElement>($"/api/leaderboard?statistic={TestBoards.Statistic}&start=0&max={max}");
        return [.. answer.GetProperty("entries").EnumerateArray()];
    }
}
