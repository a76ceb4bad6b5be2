using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Lorvanta.Server.Tests;

/// <summary>Through the real Kestrel: a request line or headers over the limits answer 414 and 431 with the JSON error
/// like every other refusal, and HEAD of a page answers as GET does, without the body.</summary>
public sealed class RequestLimitTests
{
    public static TheoryData<string, HttpStatusCode, string> TooLarge() => new()
    {
        { "line", HttpStatusCode.RequestUriTooLong, "uriTooLong" },
        { "header", HttpStatusCode.RequestHeaderFieldsTooLarge, "headersTooLarge" },
        { "headers", HttpStatusCode.RequestHeaderFieldsTooLarge, "headersTooLarge" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public async Task ARequestOverTheLimitsAnswersTheErrorBody(string what, HttpStatusCode status, string error)
    {
        using var folder = new TempFolder();
        await using var server = await LiveServer.StartAsync(folder.Path);
        using var request = new HttpRequestMessage(HttpMethod.Get, what == "line" ? "/?q=" + new string('a', 9 * 1024) : "/");
        if (what == "header")
            request.Headers.Add("X-Padding", new string('b', 40 * 1024));
        for (var i = 0; what == "headers" && i < 120; i++)
            request.Headers.Add("X-Field-" + i, "c");

        var answer = await server.Client.SendAsync(request);

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(error, body.GetProperty("error").GetString());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        // Just under the limits the same request is answered.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/?q=" + new string('a', 7 * 1024))).StatusCode);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/players/12345")]
    public async Task HeadAnswersAsGetDoesWithoutTheBody(string path)
    {
        using var folder = new TempFolder();
        await using var server = await LiveServer.StartAsync(folder.Path);
        var player = await server.LoginAsync("player");
        (await player.SendScoreAsync(500)).EnsureSuccessStatusCode();

        // HEAD first: the page it leaves kept must not be a GET's answer without its body.
        var head = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
        var get = await server.Client.GetAsync(path);

        Assert.Equal(get.StatusCode, head.StatusCode);
        Assert.Equal(get.Content.Headers.ContentType, head.Content.Headers.ContentType);
        Assert.Equal(get.Headers.CacheControl, head.Headers.CacheControl);
        Assert.Equal(get.Headers.GetValues("Content-Security-Policy"), head.Headers.GetValues("Content-Security-Policy"));
        Assert.NotEmpty(await get.Content.ReadAsByteArrayAsync());
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }
}
