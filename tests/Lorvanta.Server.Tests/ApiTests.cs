/*
 * Drives the leaderboard server through its HTTP API and checks status codes, JSON shapes and what
 * a later read shows. Every test starts its own ServerHost and disposes it at the end; players
 * come from LoginAsync, whose result carries the ticket, the player id and a client that sends
 * that ticket. One test walks a whole session, one sends a run of bad writes and compares the
 * board before and after, and one ends a ticket by logout. The theory takes its requests from a
 * table and holds each refusal to one error format.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Lorvanta.Server.Tests;

public sealed class ApiTests
{
    /// <summary>
    /// The steps build on each other: the first login creates the account, later ones find it, and
    /// the two scores and the name must be stored before the lists are read.
    /// </summary>
    [Fact]
    public async Task AGameSessionLogsInSendsItsScoreReadsBothListsAndSetsItsName()
    {
        using var server = new ServerHost();
        var client = server.CreateClient();
        Assert.Equal("""{"status":"ok"}""", await client.GetStringAsync("/health"));

        // Posted by hand instead of through LoginAsync so that the raw answer can be inspected.
        // The country goes in as lower-case "rs" and is expected back as "RS" in the top list.
        var login = await client.PostAsJsonAsync("/api/login", new { customId = TestDevices.Id("device-1"), createAccount = true, country = "rs" });
        var answer = await login.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        // EnumerateObject yields properties in document order, so this pins the order of the names
        // as well as the set: an added, renamed or moved property fails here.
        Assert.Equal(["playerId", "sessionTicket", "expiresAt", "newlyCreated"], answer.EnumerateObject().Select(p => p.Name));
        Assert.True(answer.GetProperty("newlyCreated").GetBoolean());
        // A lower bound, not an exact lifetime: the ticket must still have more than 23 hours to
        // run when the answer is checked.
        Assert.True(answer.GetProperty("expiresAt").GetDateTimeOffset() > DateTimeOffset.UtcNow.AddHours(23));

        // The second login of the same device, which must find the account made above; the id
        // comparison below proves that no second player was created.
        var player = await server.LoginAsync("device-1");
        var rival = await server.LoginAsync("device-2");
        Assert.Equal(answer.GetProperty("playerId").GetString(), player.PlayerId);
        var sent = await player.SendScoreAsync(120);
        Assert.Equal("{}", await sent.Content.ReadAsStringAsync());
        await rival.SendScoreAsync(300);
        // The spaces around the name are deliberate: the answer must hold the trimmed "Zed", and
        // the top list must later show the same.
        var named = await player.Client.PutAsJsonAsync("/api/player/name", new { displayName = " Zed " });
        Assert.Equal("""{"displayName":"Zed"}""", await named.Content.ReadAsStringAsync());

        var top = await player.TopAsync();
        Assert.Equal(["playerId", "displayName", "position", "value", "country"], top[1].EnumerateObject().Select(p => p.Name));
        // Positions count from zero: the rival's 300 takes place 0, so the player's 120 stands at
        // index 1 with position 1.
        Assert.Equal((player.PlayerId, "Zed", 1, 120, "RS"),
            (top[1].GetProperty("playerId").GetString(), top[1].GetProperty("displayName").GetString(), top[1].GetProperty("position").GetInt32(),
             top[1].GetProperty("value").GetInt32(), top[1].GetProperty("country").GetString()));
        // The rival set no name and shows an empty string, while its country shows as JSON null.
        // GetProperty throws on a missing property, so the country key has to be present even
        // without a value.
        Assert.Equal((rival.PlayerId, "", JsonValueKind.Null), (top[0].GetProperty("playerId").GetString(), top[0].GetProperty("displayName").GetString(), top[0].GetProperty("country").ValueKind));

        // With max=1 the window has room for one entry, and that must be the caller, not the
        // higher-ranked rival.
        var around = await player.Client.GetFromJsonAsync<JsonElement>($"/api/leaderboard/around?statistic={TestBoards.Statistic}&max=1");
        Assert.Equal(player.PlayerId, Assert.Single(around.GetProperty("entries").EnumerateArray()).GetProperty("playerId").GetString());
    }

    [Fact]
    public async Task RefusedWritesChangeNothingStored()
    {
        using var server = new ServerHost();
        var alice = await server.LoginAsync("alice");
        var bob = await server.LoginAsync("bob");
        await alice.SendScoreAsync(50);
        await alice.Client.PutAsJsonAsync("/api/player/name", new { displayName = "Alice" });
        // Taken after Alice's 50 and her name are stored, and kept as raw JSON, so that a change
        // in any property of any listed entry shows in the comparison at the end.
        var before = (await bob.TopAsync()).Select(e => e.GetRawText()).ToArray();

        // The value cases are a number sent as a string and 4294967296, which is 2 to the power
        // 32: cut down to 32 bits it would become 0 instead of being refused.
        var refused = new List<HttpResponseMessage>
        {
            await alice.Client.PutAsJsonAsync("/api/player/name", new { displayName = "x'); DROP TABLE players;--" }),
            await alice.Client.PutAsJsonAsync("/api/player/name", new { displayName = new string('n', 1000) }),
            await alice.Client.PutAsJsonAsync("/api/player/name", new { displayName = "\u0007\u0008\u001b" }),
            await alice.Client.PostAsync("/api/statistics", Json($$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":"99"}]}""")),
            await alice.Client.PostAsync("/api/statistics", Json($$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":4294967296}]}""")),
        };
        using var forged = server.CreateClient();
        // Keeps all of Alice's real ticket but its last two characters, so a check that looked at
        // a prefix alone would let these writes through as hers.
        forged.DefaultRequestHeaders.Authorization = new("Bearer", alice.Ticket[..^2] + "AA");
        refused.Add(await forged.PostAsJsonAsync("/api/statistics", new { statistics = new[] { new { name = TestBoards.Statistic, value = 999 } } }));
        refused.Add(await forged.PutAsJsonAsync("/api/player/name", new { displayName = "Mallory" }));

        // The first item is valid by itself and 60 would beat the stored 50, so storing item by
        // item before finding the unknown "Nope" would show on the board. The request must be
        // refused as a whole.
        refused.Add(await alice.Client.PostAsync("/api/statistics", Json($$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":60},{"name":"Nope","value":70}]}""")));
        // A repeated key has no single meaning: a reader taking the first value would store 80,
        // one taking the last would see 1. The request must be refused, not resolved either way.
        refused.Add(await alice.Client.PostAsync("/api/statistics", Json($$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":80,"value":1}]}""")));

        // InRange includes both ends, so a success or a server error fails here just as an
        // exception would.
        Assert.All(refused, answer => Assert.InRange((int)answer.StatusCode, 400, 499));
        Assert.Equal(before, (await bob.TopAsync()).Select(e => e.GetRawText()));
    }

    [Fact]
    public async Task ALogoutEndsTheTicketAndTheNextLoginWorks()
    {
        using var server = new ServerHost();
        var player = await server.LoginAsync("device");

        // The client keeps sending the same ticket after this call, which is what lets the next
        // score attempt show that the ticket has ended.
        Assert.Equal("{}", await (await player.Client.PostAsync("/api/logout", null)).Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.Unauthorized, (await player.SendScoreAsync(5)).StatusCode);
        // Logout ends the ticket, not the account: the same device gets its former player id back.
        Assert.Equal(player.PlayerId, (await server.LoginAsync("device")).PlayerId);
    }

    /// <summary>
    /// Columns are method, path, body, whether to send a ticket, expected status and expected error
    /// code. A null body sends no content at all, while "" sends an empty JSON body. Several rows
    /// sit just past a limit: -2147483649 is one below the smallest int, and max=0 and start=-1 are
    /// one below the lowest values accepted. Where a valid item comes with an unknown statistic,
    /// the whole request answers 404.
    /// </summary>
    public static TheoryData<string, string, string?, bool, HttpStatusCode, string> ErrorCases() => new()
    {
        { "POST", "/api/login", "{bad", false, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", "", false, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", "null", false, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", """{"customId":"d","createAccount":"true"}""", false, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", """{"createAccount":true}""", false, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", """{"customId":"d","createAccount":true,"country":"SRB"}""", false, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", """{"customId":"unknown-0123456789","createAccount":false}""", false, HttpStatusCode.NotFound, "notFound" },
        { "POST", "/api/login", "{\"customId\":\"" + new string('d', 20_000) + "\"}", false, HttpStatusCode.RequestEntityTooLarge, "payloadTooLarge" },
        { "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":1}]}""", false, HttpStatusCode.Unauthorized, "unauthorized" },
        { "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":1.5}]}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":-2147483649}]}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{TestBoards.Statistic}}"}]}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", """{"statistics":[null]}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", """{"statistics":[]}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", "{}", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", """{"statistics":null}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "PUT", "/api/player/name", """{"displayName":null}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", "[]", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", """{"statistics":[{"name":"Other","value":1}]}""", true, HttpStatusCode.NotFound, "notFound" },
        { "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":5},{"name":"Other","value":1}]}""", true, HttpStatusCode.NotFound, "notFound" },
        { "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":5},{"name":"{{TestBoards.Statistic}}","value":6}]}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":5,"value":2000000}]}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{TestBoards.Statistic}}","value":-1}]}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", """{"customId":"device-0123456789","customId":"other-0123456789","createAccount":true}""", false, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", """{"customId":"short","createAccount":true}""", false, HttpStatusCode.BadRequest, "badRequest" },
        { "POST", "/api/login", """{"customId":"device-0123456789","createAccount":true,"country":"ZZ"}""", false, HttpStatusCode.BadRequest, "badRequest" },
        { "PUT", "/api/player/name", """{"displayName":"Moderator"}""", true, HttpStatusCode.Conflict, "conflict" },
        { "POST", "/api/logout", null, false, HttpStatusCode.Unauthorized, "unauthorized" },
        { "GET", $"/api/leaderboard?statistic={TestBoards.Statistic}&max=abc", null, true, HttpStatusCode.BadRequest, "badRequest" },
        { "GET", $"/api/leaderboard?statistic={TestBoards.Statistic}&start=99999999999", null, true, HttpStatusCode.BadRequest, "badRequest" },
        { "GET", $"/api/leaderboard?statistic={TestBoards.Statistic}&start=-1", null, true, HttpStatusCode.BadRequest, "badRequest" },
        { "GET", $"/api/leaderboard?statistic={TestBoards.Statistic}&max=0", null, true, HttpStatusCode.BadRequest, "badRequest" },
        { "GET", $"/api/leaderboard?statistic={TestBoards.Statistic}&max=1&max=2", null, true, HttpStatusCode.BadRequest, "badRequest" },
        { "GET", "/api/leaderboard?statistic=Nope", null, true, HttpStatusCode.NotFound, "notFound" },
        { "GET", $"/api/leaderboard/around?statistic={TestBoards.Statistic}&max=101", null, true, HttpStatusCode.BadRequest, "badRequest" },
        { "GET", $"/api/leaderboard/around?statistic={TestBoards.Statistic}", null, false, HttpStatusCode.Unauthorized, "unauthorized" },
        { "PUT", "/api/player/name", """{"displayName":12}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "PUT", "/api/player/name", """{"displayName":"ab"}""", true, HttpStatusCode.BadRequest, "badRequest" },
        { "GET", "/api/nothing-here", null, true, HttpStatusCode.NotFound, "notFound" },
        { "DELETE", "/health", null, false, HttpStatusCode.MethodNotAllowed, "methodNotAllowed" },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public async Task EveryRefusalAnswersA4xxWithTheJsonError(string method, string path, string? body, bool withTicket, HttpStatusCode status, string error)
    {
        using var server = new ServerHost();
        // A row without a ticket gets a bare client, so a 401 row can carry a well-formed request
        // and fail for the missing ticket alone.
        var client = withTicket ? (await server.LoginAsync("device")).Client : server.CreateClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = body is null ? null : Json(body) };

        var answer = await client.SendAsync(request);

        Assert.Equal(status, answer.StatusCode);
        // MediaType leaves out parameters such as the charset, so the comparison holds with or
        // without one.
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        var json = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(error, json.GetProperty("error").GetString());
        Assert.False(string.IsNullOrWhiteSpace(json.GetProperty("message").GetString()));
        // A problem details body, with the game's message as its detail.
        Assert.Equal((int)status, json.GetProperty("status").GetInt32());
        Assert.Equal(json.GetProperty("message").GetString(), json.GetProperty("detail").GetString());
    }

    /// <summary>
    /// Takes the text as it stands, because serializing an object could not produce the broken JSON
    /// or repeated keys these tests send.
    /// </summary>
    private static StringContent Json(string body) => new(body, System.Text.Encoding.UTF8, "application/json");
}
