/*
 * Drives the moderators' endpoints through HTTP and checks what both sides see afterwards. Each
 * test starts its own server; WithToken gives it a token file, and Admin builds a client with
 * whatever bearer value the case presents. The long test is one story whose steps depend on their
 * order: a held score is listed and rejected, its player banned, then the other player erased.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Lorvanta.Server.Tests;

/// <summary>The moderators' calls over HTTP: only with the token of the file, each logged, each seen at once.</summary>
public sealed class AdminApiTests
{
    /// <summary>
    /// The wrong tokens below stay close to this one: one differs only in its last character, the
    /// other lacks it, so a comparison by prefix or by length alone would let one through.
    /// </summary>
    private const string Token = "a-moderators-token-of-forty-characters-0";

    [Fact]
    public async Task WithoutATokenFileTheCallsDoNotExist()
    {
        // No token file is configured here, so even a well-formed token gets the 404 of an unknown
        // path and not a 401.
        using var server = new ServerHost();
        using var admin = Admin(server, Token);

        var answer = await admin.GetAsync("/api/admin/held");

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.Equal("notFound", (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    /// <summary>
    /// Null sends no Authorization header, while the empty string sends the scheme with nothing
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("a-moderators-token-of-forty-characters-1")]
    [InlineData("a-moderators-token-of-forty-characters-")]
    public async Task AWrongTokenIsRefusedAndAPlayersTicketIsNoToken(string? presented)
    {
        using var folder = new TempFolder();
        using var server = WithToken(folder);
        var player = await server.LoginAsync("player");
        using var admin = Admin(server, presented);
        using var asPlayer = Admin(server, player.Ticket);

        Assert.Equal(HttpStatusCode.Unauthorized, (await admin.GetAsync("/api/admin/held")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await asPlayer.PostAsync($"/api/admin/players/{player.PlayerId}/ban", null)).StatusCode);
        // The player's ticket still reads the board, which shows two things: the ticket itself was
        // valid, so the 401 came from its use on an admin path, and the refused ban had no effect.
        Assert.Equal(HttpStatusCode.OK, (await player.Client.GetAsync($"/api/leaderboard?statistic={TestBoards.Statistic}")).StatusCode);
    }

    [Fact]
    public async Task AModeratorSeesHeldValuesDecidesThemAndBansAndErasesPlayers()
    {
        using var folder = new TempFolder();
        using var server = WithToken(folder);
        using var admin = Admin(server, Token);
        var cheat = await server.LoginAsync("cheat");
        var honest = await server.LoginAsync("honest");
        // The largest int is answered with 200 like an ordinary score. Only the admin list and the
        // board, read below, show that it was held back.
        Assert.Equal(HttpStatusCode.OK, (await cheat.SendScoreAsync(2_147_483_647)).StatusCode);
        Assert.Equal("{}", await (await honest.SendScoreAsync(900)).Content.ReadAsStringAsync());

        var held = Assert.Single((await admin.GetFromJsonAsync<JsonElement>("/api/admin/held?max=50")).GetProperty("entries").EnumerateArray());
        Assert.Equal(["playerId", "displayName", "value", "rankedValue", "at", "reason"], held.EnumerateObject().Select(property => property.Name));
        Assert.Equal((cheat.PlayerId, 2_147_483_647), (held.GetProperty("playerId").GetString(), held.GetProperty("value").GetInt32()));
        // The held value would rank first, yet the public list has the honest player alone.
        Assert.Equal([honest.PlayerId], (await honest.TopAsync()).Select(entry => entry.GetProperty("playerId").GetString()));

        Assert.Equal(HttpStatusCode.OK, (await admin.PostAsync($"/api/admin/held/{cheat.PlayerId}/reject", null)).StatusCode);
        // The rejection used up the held entry, so a later decision on the same player finds
        // nothing and gets 404.
        Assert.Equal(HttpStatusCode.NotFound, (await admin.PostAsync($"/api/admin/held/{cheat.PlayerId}/approve", null)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await admin.PostAsync($"/api/admin/players/{cheat.PlayerId}/ban", null)).StatusCode);
        // The ban takes effect on the ticket handed out before it (401), and a new login from the
        // same device is refused with 403 and gets no new account.
        Assert.Equal(HttpStatusCode.Unauthorized, (await cheat.SendScoreAsync(5)).StatusCode);
        var banned = await server.CreateClient().PostAsJsonAsync("/api/login", new { customId = TestDevices.Id("cheat"), createAccount = true });
        Assert.Equal(HttpStatusCode.Forbidden, banned.StatusCode);

        var standing = await admin.GetFromJsonAsync<JsonElement>($"/api/admin/players/{cheat.PlayerId}");
        Assert.Equal(["playerId", "displayName", "country", "value", "hidden", "banned", "createdAt", "submissions"], standing.EnumerateObject().Select(property => property.Name));
        Assert.True(standing.GetProperty("banned").GetBoolean());
        // One score leaves two entries, the later outcome first. The score of 5 sent after the ban
        // was refused with 401 and adds none.
        Assert.Equal(["rejected", "held"], standing.GetProperty("submissions").EnumerateArray().Select(submission => submission.GetProperty("outcome").GetString()));

        Assert.Equal(HttpStatusCode.OK, (await admin.DeleteAsync($"/api/admin/players/{honest.PlayerId}")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await honest.Client.GetAsync($"/api/leaderboard?statistic={TestBoards.Statistic}")).StatusCode);
        // Erasing frees the device id: the same device logs in as a new player with another id,
        // and the board no longer has the old 900.
        var fresh = await server.LoginAsync("honest");
        Assert.NotEqual(honest.PlayerId, fresh.PlayerId);
        Assert.Empty(await fresh.TopAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await admin.GetAsync($"/api/admin/players/{honest.PlayerId}")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await admin.PostAsync("/api/admin/players/not-a-player/hide", null)).StatusCode);
    }

    private static ServerHost WithToken(TempFolder folder)
    {
        // The file ends with a newline that the clients do not send, so these tests pass only if
        // the server drops it when reading the token.
        File.WriteAllText(folder.File("admin.token"), Token + "\n");
        return new ServerHost(new Dictionary<string, string?> { ["Leaderboard:AdminTokenFile"] = folder.File("admin.token") });
    }

    private static HttpClient Admin(ServerHost server, string? token)
    {
        var client = server.CreateClient();
        // Added without validation so that malformed values, such as the scheme with an empty
        // token, reach the server as written.
        if (token is not null)
            client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return client;
    }
}
