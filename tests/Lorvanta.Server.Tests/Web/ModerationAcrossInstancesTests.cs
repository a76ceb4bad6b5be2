using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lorvanta.Server.Tests.Web;

/// <summary>Two instances on one PostgreSQL and one Redis: every moderator's change made through the first shows on the
/// public pages of the second at its next read, in a real browser, although the second had just kept those pages. A
/// held value shows on no list and no page, the player's own list around them included.</summary>
public sealed partial class ModerationAcrossInstancesTests
{
    private const string Token = "a-moderators-token-of-forty-characters-0";

    [SkippableFact]
    public async Task EveryModeratorsChangeShowsOnTheOtherInstancesPagesAtOnce()
    {
        Skip.If(Chromium.Executable is null, Chromium.Missing);
        TestBoards.Skip(TestBoards.PostgresRedis);
        using var folder = new TempFolder();
        var options = TestBoards.Options(TestBoards.PostgresRedis, folder);
        File.WriteAllText(folder.File("admin.token"), Token);
        string[] shared = ["--Leaderboard:Postgres=" + options.Postgres, "--Leaderboard:Redis=" + options.Redis,
            "--Leaderboard:RedisKeyPrefix=" + options.RedisKeyPrefix, "--Leaderboard:IdentifierKey=the key every instance of this board shares",
            "--Leaderboard:AdminTokenFile=" + folder.File("admin.token")];
        await using var moderating = await LiveServer.StartAsync(Directory.CreateDirectory(folder.File("one")).FullName, shared);
        await using var reading = await LiveServer.StartAsync(Directory.CreateDirectory(folder.File("two")).FullName, shared);
        using var admin = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(moderating.Address) };
        admin.DefaultRequestHeaders.Authorization = new("Bearer", Token);

        var players = new Dictionary<string, Player>();
        foreach (var (name, score) in new[] { ("hidden", 2100), ("cheat", 1900), ("banned", 1700), ("reset", 1500), ("erased", 1300), ("rival", 1100) })
        {
            players[name] = await moderating.LoginAsync(name);
            (await players[name].SendScoreAsync(score)).EnsureSuccessStatusCode();
        }

        // A value beyond the rules' limits, sent through the instance that will read: held, so on no list and no page.
        (await players["cheat"].SendScoreAsync(999_999)).EnsureSuccessStatusCode();
        using var cheatOnReader = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(reading.Address) };
        cheatOnReader.DefaultRequestHeaders.Authorization = new("Bearer", players["cheat"].Ticket);
        var around = await cheatOnReader.GetFromJsonAsync<JsonElement>($"/api/leaderboard/around?statistic={TestBoards.Statistic}&max=10");
        Assert.Equal(1900, Assert.Single(around.GetProperty("entries").EnumerateArray(), entry => entry.GetProperty("playerId").GetString() == players["cheat"].PlayerId).GetProperty("value").GetInt32());
        Assert.DoesNotContain("999,999", await BrowserAsync(reading, "/"), StringComparison.Ordinal);

        async Task ModerateAndLookAsync(string name, Func<Task<HttpResponseMessage>> moderate, bool shown, string? score = null)
        {
            var player = players[name];
            // The reading instance keeps both pages first, so a kept page that outlived the change would show.
            Assert.Equal(HttpStatusCode.OK, (await reading.Client.GetAsync("/")).StatusCode);
            await reading.Client.GetAsync("/players/" + player.PlayerId);
            Assert.Equal(HttpStatusCode.OK, (await moderate()).StatusCode);

            var board = await BrowserAsync(reading, "/");
            Assert.Equal(shown, board.Contains($"/players/{player.PlayerId}\"", StringComparison.Ordinal));
            var own = await BrowserAsync(reading, "/players/" + player.PlayerId);
            Assert.Equal(shown, MarkedRow().IsMatch(own));
            if (score is not null)
                Assert.Matches($"<td class=\"score\">{Regex.Escape(score)}</td>", MarkedRow().Match(own).Value);
        }

        await ModerateAndLookAsync("hidden", () => admin.PostAsync($"/api/admin/players/{players["hidden"].PlayerId}/hide", null), shown: false);
        await ModerateAndLookAsync("hidden", () => admin.PostAsync($"/api/admin/players/{players["hidden"].PlayerId}/unhide", null), shown: true, "2,100");
        await ModerateAndLookAsync("cheat", () => admin.PostAsync($"/api/admin/held/{players["cheat"].PlayerId}/approve", null), shown: true, "999,999");
        (await players["rival"].SendScoreAsync(700_000)).EnsureSuccessStatusCode();
        await ModerateAndLookAsync("rival", () => admin.PostAsync($"/api/admin/held/{players["rival"].PlayerId}/reject", null), shown: true, "1,100");
        await ModerateAndLookAsync("banned", () => admin.PostAsync($"/api/admin/players/{players["banned"].PlayerId}/ban", null), shown: false);
        await ModerateAndLookAsync("banned", () => admin.PostAsync($"/api/admin/players/{players["banned"].PlayerId}/unban", null), shown: true, "1,700");
        await ModerateAndLookAsync("reset", () => admin.PostAsync($"/api/admin/players/{players["reset"].PlayerId}/reset", null), shown: false);
        await ModerateAndLookAsync("erased", () => admin.DeleteAsync($"/api/admin/players/{players["erased"].PlayerId}"), shown: false);
    }

    private static async Task<string> BrowserAsync(LiveServer server, string path)
    {
        var (dom, console) = await Chromium.DumpDomAsync(server.Address + path);
        Assert.DoesNotContain(console, line => line.Contains("error", StringComparison.OrdinalIgnoreCase) && !line.Contains("404", StringComparison.Ordinal));
        return dom;
    }

    [GeneratedRegex("""<tr class="me">.*?</tr>""")]
    private static partial Regex MarkedRow();
}
