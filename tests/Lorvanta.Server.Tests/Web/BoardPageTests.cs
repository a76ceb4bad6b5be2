/*
 * Requests the public pages from a ServerHost over HTTP and checks status codes, headers and HTML
 * text, without a browser. Each test builds its own server, so rate limits, kept pages and players
 * do not leak from one test to another. Players log in and send scores through the API, while
 * hiding and banning go straight to the service taken from the server's container.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;

namespace Lorvanta.Server.Tests.Web;

public sealed class BoardPageTests
{
    [Fact]
    public async Task PagesAreLimitedPerAddressWhileTheirPicturesAndStylesheetAreNot()
    {
        using var server = new ServerHost(new Dictionary<string, string?> { ["Leaderboard:RateLimit:PagesPerMinute"] = "3" });
        var client = server.CreateClient();

        var pages = new List<HttpStatusCode>();
        // The 404 for the unknown player uses up one of the three allowed pages too, so the fourth
        // and fifth requests are refused whichever path they ask for.
        foreach (var path in new[] { "/", "/players/1", "/", "/", "/players/1" })
            pages.Add((await client.GetAsync(path)).StatusCode);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.NotFound, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], pages);
        // Sent by the same client after its page allowance is spent, so a 200 shows these paths
        // are not counted against it.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/board.css")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/flags/rs.png")).StatusCode);
    }

    [Fact]
    public async Task APageIsKeptBrieflyAndSentWithAStrictPolicy()
    {
        using var server = new ServerHost();
        var first = await server.LoginAsync("first");
        await first.SendScoreAsync(100);
        var client = server.CreateClient();

        var page = await client.GetAsync("/");
        var policy = string.Join(";", page.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("default-src 'none'", policy, StringComparison.Ordinal);
        // One word covers source keywords such as 'unsafe-inline' and 'unsafe-eval'.
        Assert.DoesNotContain("unsafe", policy, StringComparison.Ordinal);
        Assert.Equal(TimeSpan.FromSeconds(5), page.Headers.CacheControl?.MaxAge);
        var shown = await page.Content.ReadAsStringAsync();

        // A new leader within the few seconds a page is kept: the kept page is answered, the database is not read again.
        var second = await server.LoginAsync("second");
        await second.SendScoreAsync(900);
        // Holds only while the first answer is under five seconds old. With 900 against 100 the
        // new player would lead a freshly built page, so equal text means the kept one was sent.
        Assert.Equal(shown, await client.GetStringAsync("/"));
        // This path was not requested before, so its page is built now and already knows the new
        // player.
        Assert.Contains($"/players/{second.PlayerId}\"", await client.GetStringAsync("/players/" + second.PlayerId), StringComparison.Ordinal);
    }

    [Fact]
    public async Task HiddenAndBannedPlayersAndHeldValuesAreOnNoPage()
    {
        using var server = new ServerHost();
        var shown = await server.LoginAsync("shown");
        var hidden = await server.LoginAsync("hidden");
        var banned = await server.LoginAsync("banned");
        var holding = await server.LoginAsync("holding");
        await shown.SendScoreAsync(2000);
        await hidden.SendScoreAsync(1500);
        await banned.SendScoreAsync(1800);
        await holding.SendScoreAsync(120);
        // Far beyond what a run can add in the moment since: kept for a moderator, ranked nowhere.
        await holding.SendScoreAsync(987_654);
        // Moderation comes after the scores, so both players were on the board and have to be
        // taken off it.
        var moderation = server.Services.GetRequiredService<LeaderboardHost>().Service;
        await moderation.SetHiddenAsync(hidden.PlayerId, hidden: true);
        await moderation.SetBannedAsync(banned.PlayerId, banned: true);
        var client = server.CreateClient();

        var top = await client.GetStringAsync("/");
        Assert.Contains($"/players/{shown.PlayerId}\"", top, StringComparison.Ordinal);
        Assert.Contains($"/players/{holding.PlayerId}\">", top, StringComparison.Ordinal);
        Assert.DoesNotContain($"/players/{hidden.PlayerId}\"", top, StringComparison.Ordinal);
        Assert.DoesNotContain($"/players/{banned.PlayerId}\"", top, StringComparison.Ordinal);
        // Only the leading digits are searched for, so the held score is found with or without a
        // thousands separator.
        Assert.DoesNotContain("987", top, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/players/" + hidden.PlayerId)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/players/" + banned.PlayerId)).StatusCode);
        var held = await client.GetStringAsync("/players/" + holding.PlayerId);
        // The hidden 1500 and the banned 1800 both beat 120. Place 2, behind only the shown
        // player's 2000, proves that neither takes up a place; counting them would give place 4.
        Assert.Contains("place 2 with a score of 120", held, StringComparison.Ordinal);
        Assert.DoesNotContain("987", held, StringComparison.Ordinal);
    }

    /// <summary>
    /// An id nobody has, text that is no number and a negative number must all end in the same HTML
    /// page with status 404, not in a bare error.
    /// </summary>
    [Theory]
    [InlineData("/players/999999")]
    [InlineData("/players/abc")]
    [InlineData("/players/-1")]
    public async Task APlayerWhoIsOnNoListHasAPageThatSaysSo(string path)
    {
        using var server = new ServerHost();

        var page = await server.CreateClient().GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("This player is not on the board.", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
