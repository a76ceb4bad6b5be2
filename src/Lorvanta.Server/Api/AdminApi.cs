/*
 * Maps the moderation routes and answers them from the service held by LeaderboardHost. The two
 * reads, the list of held values and one player's record, have handlers of their own that copy the
 * result into contract types. The calls that change something share one path: the route passes an
 * action word and a delegate to ActAsync, which runs it, logs the outcome and answers with an
 * empty body. Map has to be given the parent API group, since the paths and the shared problem
 * responses build on it.
 */
using Lorvanta.Contracts;
using Lorvanta.Leaderboard;
using Lorvanta.Server.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Lorvanta.Server.Api;

/// <summary>
/// The moderators' calls under <c>/api/admin/</c>, for the moderators' scheme (<see cref="ModeratorAuthentication"/>);
/// every call is logged with what it did and for whom.
/// </summary>
internal static class AdminApi
{
    /// <summary>
    /// Handed to QueryNumber as the fallback for max, so a plain GET of /held asks for 50 values.
    /// </summary>
    private const int DefaultHeld = 50;

    public static void Map(RouteGroupBuilder api)
    {
        // The policy sits on the group, so a route added to admin is restricted to moderators
        // without further code; one added to api directly would not be.
        var admin = api.MapGroup("/admin").RequireAuthorization(ModeratorAuthentication.Policy).WithTags("moderation")
            .ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status404NotFound);
        admin.MapGet("/held", (HttpContext context, LeaderboardHost leaderboard) => HeldAsync(context, leaderboard));
        // The id is a player's: held values are listed with a PlayerId and no identifier of their
        // own, and ActAsync logs this id as the player. Approve and reject differ only in the flag
        // and the logged word.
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

    private static async Task<Ok<HeldResponse>> HeldAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var max = QueryNumber.Of(context, "max", DefaultHeld);
        var held = await leaderboard.Service.GetHeldAsync(max);
        Log(context).LogInformation("Moderator listed {Count} held values", held.Count);
        return TypedResults.Ok(new HeldResponse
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
        });
    }

    private static async Task<Ok<PlayerResponse>> PlayerAsync(HttpContext context, string id, LeaderboardHost leaderboard)
    {
        var player = await leaderboard.Service.GetPlayerAsync(id);
        // Written after the read has succeeded, so the line means the record was found and is
        // about to be returned.
        Log(context).LogInformation("Moderator read player {PlayerId}", id);
        return TypedResults.Ok(new PlayerResponse
        {
            PlayerId = player.PlayerId,
            DisplayName = player.DisplayName,
            Country = player.Country,
            Value = player.Value,
            Hidden = player.Hidden,
            Banned = player.Banned,
            CreatedAt = player.CreatedAt,
            Submissions = [.. player.Submissions.Select(submission => new SubmissionItem { Value = submission.Value, At = submission.At, Outcome = submission.Outcome })],
        });
    }

    /// <summary>
    /// Logs one line for either ending. A LeaderboardException is logged as refused with its
    /// message and then rethrown with its stack intact, so the error answer is still made further
    /// up; swallowing it would report success to the moderator. Other exceptions pass through
    /// without a line from here.
    /// </summary>
    private static async Task<Ok<EmptyResponse>> ActAsync(HttpContext context, string action, string id, Func<Task> act)
    {
        try
        {
            // The service call starts here, inside the try, because act is a delegate; a refusal
            // thrown before a task even exists is therefore caught too.
            await act();
        }
        catch (LeaderboardException refused)
        {
            Log(context).LogInformation("Moderator {Action} of player {PlayerId} refused: {Reason}", action, id, refused.Message);
            throw;
        }

        Log(context).LogInformation("Moderator {Action} of player {PlayerId} done", action, id);
        return TypedResults.Ok(new EmptyResponse());
    }

    /// <summary>
    /// The category is given as text because a static class cannot be the type argument of ILogger.
    /// Log filters match on this string, so renaming it changes which settings apply.
    /// </summary>
    private static ILogger Log(HttpContext context) => context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Lorvanta.Server.Moderation");
}
