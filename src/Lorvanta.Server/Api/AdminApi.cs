using System.Security.Cryptography;
using System.Text;
using Lorvanta.Contracts;
using Lorvanta.Leaderboard;
using Lorvanta.Server.Http;

namespace Lorvanta.Server.Api;

/// <summary>
/// The moderators' calls under <c>/api/admin/</c>, with <c>Authorization: Bearer</c> and the token of
/// <c>Leaderboard:AdminTokenFile</c>; without that setting they do not exist (404). The token is compared in constant
/// time, a wrong one counts against the client's address like a forged ticket, and every call is logged with what it
/// did and for whom, never with the token.
/// </summary>
internal static class AdminApi
{
    public const string Prefix = "/api/admin";
    private const int DefaultHeld = 50;

    public static void Map(WebApplication app)
    {
        var admin = app.MapGroup(Prefix).AddEndpointFilter(RequireTokenAsync);
        admin.MapGet("/held", (HttpContext context, LeaderboardHost leaderboard) => HeldAsync(context, leaderboard));
        admin.MapPost("/held/{id}/approve", (string id, HttpContext context, LeaderboardHost leaderboard) =>
            ActAsync(context, "approve", id, () => leaderboard.Service.DecideHeldAsync(id, approve: true)));
        admin.MapPost("/held/{id}/reject", (string id, HttpContext context, LeaderboardHost leaderboard) =>
            ActAsync(context, "reject", id, () => leaderboard.Service.DecideHeldAsync(id, approve: false)));
        admin.MapGet("/players/{id}", (string id, HttpContext context, LeaderboardHost leaderboard) => PlayerAsync(context, id, leaderboard));
        admin.MapPost("/players/{id}/hide", (string id, HttpContext context, LeaderboardHost leaderboard) =>
            ActAsync(context, "hide", id, () => leaderboard.Service.SetHiddenAsync(id, hidden: true)));
        admin.MapPost("/players/{id}/unhide", (string id, HttpContext context, LeaderboardHost leaderboard) =>
            ActAsync(context, "unhide", id, () => leaderboard.Service.SetHiddenAsync(id, hidden: false)));
        admin.MapPost("/players/{id}/reset", (string id, HttpContext context, LeaderboardHost leaderboard) =>
            ActAsync(context, "reset", id, () => leaderboard.Service.ResetAsync(id)));
        admin.MapPost("/players/{id}/ban", (string id, HttpContext context, LeaderboardHost leaderboard) =>
            ActAsync(context, "ban", id, () => leaderboard.Service.SetBannedAsync(id, banned: true)));
        admin.MapPost("/players/{id}/unban", (string id, HttpContext context, LeaderboardHost leaderboard) =>
            ActAsync(context, "unban", id, () => leaderboard.Service.SetBannedAsync(id, banned: false)));
        admin.MapDelete("/players/{id}", (string id, HttpContext context, LeaderboardHost leaderboard) =>
            ActAsync(context, "erase", id, () => leaderboard.Service.EraseAsync(id)));
    }

    private static async ValueTask<object?> RequireTokenAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var services = context.RequestServices;
        if (services.GetRequiredService<ServerSettings>().AdminToken is not { } token)
            throw new ClientInputException(StatusCodes.Status404NotFound, ApiError.DefaultMessage(StatusCodes.Status404NotFound));
        if (!Matches(TicketAuthentication.Bearer(context.Request.Headers.Authorization.ToString()), token))
        {
            services.GetRequiredService<FloodGuard>().ForTicketLookup(context)();
            Log(context).LogWarning("Moderator call {Method} {Path} from {Address} refused: wrong or missing token", context.Request.Method, context.Request.Path, ClientAddress.Of(context));
            throw new ClientInputException(StatusCodes.Status401Unauthorized, "The moderators' token is required.");
        }

        return await next(invocation);
    }

    // Both sides are hashed first, so neither the comparison nor its length gives away how much of a guess was right.
    private static bool Matches(string? presented, string token) =>
        presented is not null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(presented)), SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static async Task<HeldResponse> HeldAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var max = QueryNumber.Of(context, "max", DefaultHeld);
        var held = await leaderboard.Service.GetHeldAsync(max);
        Log(context).LogInformation("Moderator listed {Count} held values", held.Count);
        return new HeldResponse
        {
            Entries = [.. held.Select(value => new HeldItem
            {
                PlayerId = value.PlayerId,
                DisplayName = value.DisplayName,
                Value = value.Value,
                RankedValue = value.RankedValue,
                At = value.At,
                Reason = value.Reason,
            })],
        };
    }

    private static async Task<PlayerResponse> PlayerAsync(HttpContext context, string id, LeaderboardHost leaderboard)
    {
        var player = await leaderboard.Service.GetPlayerAsync(id);
        Log(context).LogInformation("Moderator read player {PlayerId}", id);
        return new PlayerResponse
        {
            PlayerId = player.PlayerId,
            DisplayName = player.DisplayName,
            Country = player.Country,
            Value = player.Value,
            Hidden = player.Hidden,
            Banned = player.Banned,
            CreatedAt = player.CreatedAt,
            Submissions = [.. player.Submissions.Select(submission => new SubmissionItem { Value = submission.Value, At = submission.At, Outcome = submission.Outcome })],
        };
    }

    private static async Task<EmptyResponse> ActAsync(HttpContext context, string action, string id, Func<Task> act)
    {
        try
        {
            await act();
        }
        catch (LeaderboardException refused)
        {
            Log(context).LogInformation("Moderator {Action} of player {PlayerId} refused: {Reason}", action, id, refused.Message);
            throw;
        }

        Log(context).LogInformation("Moderator {Action} of player {PlayerId} done", action, id);
        return new EmptyResponse();
    }

    private static ILogger Log(HttpContext context) => context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Lorvanta.Server.Moderation");
}
