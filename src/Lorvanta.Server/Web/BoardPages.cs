using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.OutputCaching;
using Lorvanta.Leaderboard;

namespace Lorvanta.Server.Web;

/// <summary>The public board on the web: <c>/</c> the top 100, <c>/players/{id}</c> a player's place with the entries
/// around it. No ticket; read through the same lists as the game, so whatever they leave out the pages leave out.
/// Answers are kept for a few seconds (<see cref="CachePolicy"/>) and rate-limited per address.</summary>
internal static class BoardPages
{
    public const string CachePolicy = "board-pages";
    public const string StylesheetPath = "/board.css";
    public const int TopEntries = 100;
    public const int AroundEntries = 11;

    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(5);

    // Nothing runs on these pages: no script from anywhere, styles and pictures only from this server.
    private const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    private static readonly byte[] Stylesheet = EmbeddedFiles.Read("Lorvanta.Server.Web.board.css");

    /// <summary>Pages are kept for <see cref="CacheTime"/>, under the count of the moderators' changes.</summary>
    public static void KeepPages(OutputCachePolicyBuilder policy) => policy.Expire(CacheTime).AddPolicy<ModerationVersionPolicy>();

    /// <summary>Whether a path is one of the pages (rate-limited as a page).</summary>
    public static bool IsPage(PathString path) => path == "/" || path.StartsWithSegments("/players");

    public static void Map(WebApplication app)
    {
        // HEAD answers what GET does, headers and all; the server sends no body for it.
        string[] methods = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods("/", methods, TopAsync).CacheOutput(CachePolicy);
        app.MapMethods("/players/{playerId}", methods, PlayerAsync).CacheOutput(CachePolicy);
        app.MapGet(StylesheetPath, (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "public, max-age=3600";
            return TypedResults.Bytes(Stylesheet, "text/css; charset=utf-8");
        });
        FlagFiles.Map(app);
    }

    private static async Task<ContentHttpResult> TopAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var entries = await leaderboard.Service.GetPublicLeaderboardAsync(leaderboard.Statistic, 0, TopEntries, context.RequestAborted);
        return Page(context, StatusCodes.Status200OK, BoardHtml.Top(entries));
    }

    private static async Task<ContentHttpResult> PlayerAsync(string playerId, HttpContext context, LeaderboardHost leaderboard)
    {
        IReadOnlyList<LeaderboardEntry> around;
        try
        {
            around = await leaderboard.Service.GetPublicAroundAsync(leaderboard.Statistic, playerId, AroundEntries, context.RequestAborted);
        }
        catch (LeaderboardException refused) when (refused.Error == LeaderboardError.NotFound)
        {
            around = [];
        }

        return around.FirstOrDefault(entry => entry.PlayerId == playerId) is { } player
            ? Page(context, StatusCodes.Status200OK, BoardHtml.Player(player, around))
            : Page(context, StatusCodes.Status404NotFound, BoardHtml.NotOnBoard());
    }

    private static ContentHttpResult Page(HttpContext context, int status, string html)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = $"public, max-age={(int)CacheTime.TotalSeconds}";
        return TypedResults.Text(html, "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}
