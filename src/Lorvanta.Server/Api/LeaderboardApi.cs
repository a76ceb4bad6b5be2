/*
 * Maps the HTTP routes under /api and translates between wire types and the leaderboard service. A
 * handler reads its input from the JSON body or the query, passes it to the service with the
 * request's abort token, and wraps the result in a contract type. Login stands outside the ticket
 * policy, the other player calls sit in a group that requires it, and the moderators' routes are
 * attached beside that group with their own policy. Ranking and account rules stay in the service;
 * the one check made here is on the shape of a statistics update.
 */
using Lorvanta.Contracts;
using Lorvanta.Leaderboard;
using Lorvanta.Server.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Lorvanta.Server.Api;

/// <summary>The calls of the service over HTTP; each is a thin translation to <see cref="Lorvanta.Leaderboard.LeaderboardService"/>.</summary>
internal static class LeaderboardApi
{
    /// <summary>
    /// Handlers take HttpContext and read the body themselves, so the framework cannot infer the
    /// body type; Accepts declares it, with this content type.
    /// </summary>
    private const string Json = "application/json";

    public static void Map(WebApplication app)
    {
        // Every call can be refused for its input or its rate; each refusal is a problem details body.
        var api = app.MapGroup("/api").ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status429TooManyRequests)
            .ProducesProblem(StatusCodes.Status503ServiceUnavailable);
        // Mapped on the outer group because a caller has no ticket until login has answered; under
        // the player group nobody could obtain a first one.
        api.MapPost("/login", LoginAsync).Accepts<LoginRequest>(Json).WithTags("players");

        // The empty prefix adds nothing to the path; the group exists to put the ticket policy and
        // the 401 response on the routes below.
        var player = api.MapGroup("").RequireAuthorization(TicketAuthentication.Policy).ProducesProblem(StatusCodes.Status401Unauthorized).WithTags("players");
        player.MapPost("/statistics", UpdateStatisticsAsync).Accepts<StatisticsRequest>(Json);
        player.MapGet("/leaderboard", GetLeaderboardAsync);
        player.MapGet("/leaderboard/around", GetAroundAsync);
        player.MapPut("/player/name", SetDisplayNameAsync).Accepts<DisplayNameRequest>(Json);
        player.MapPost("/logout", LogoutAsync);
        // Given api and not player, so moderators' calls do not also need a player's ticket, yet
        // still carry the shared problem responses.
        AdminApi.Map(api);
    }

    private static async Task<Ok<LoginResponse>> LoginAsync(HttpContext context, LeaderboardHost leaderboard, FloodGuard flood)
    {
        var request = await JsonBody.ReadAsync<LoginRequest>(context);
        // CreateAccount and the guard's result for this request both go to the service, which
        // decides whether an account is made; NewlyCreated in the answer tells the client which
        // way it went.
        var login = await leaderboard.Service.LoginAsync(request.CustomId, request.CreateAccount, request.Country, flood.ForNewAccount(context), context.RequestAborted);
        return TypedResults.Ok(new LoginResponse { PlayerId = login.PlayerId, SessionTicket = login.SessionTicket, ExpiresAt = login.ExpiresAt, NewlyCreated = login.NewlyCreated });
    }

    private static async Task<Ok<EmptyResponse>> UpdateStatisticsAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        // The list is checked as a whole before the service is called: a missing or empty list,
        // one longer than MaxPerCall, or one with a null element is refused with 400 and nothing
        // from it is passed on. The null test comes first in the pattern, so Any never runs on a
        // null list.
        var request = await JsonBody.ReadAsync<StatisticsRequest>(context);
        // `required` lets an explicit null through, so {"statistics":null} is refused here too.
        if (request.Statistics is not { Count: > 0 and <= StatisticsRequest.MaxPerCall } || request.Statistics.Any(update => update is null))
            throw new ClientInputException(StatusCodes.Status400BadRequest, $"statistics holds 1 to {StatisticsRequest.MaxPerCall} updates.");
        // Name is cast to a nullable string because JSON can put null there despite its declared
        // type; the service receives the name as sent.
        await leaderboard.Service.UpdateStatisticsAsync(TicketAuthentication.Ticket(context), [.. request.Statistics.Select(update => ((string?)update.Name, update.Value))],
            context.RequestAborted);
        return TypedResults.Ok(new EmptyResponse());
    }

    private static async Task<Ok<EmptyResponse>> LogoutAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        await leaderboard.Service.LogoutAsync(TicketAuthentication.Ticket(context), context.RequestAborted);
        return TypedResults.Ok(new EmptyResponse());
    }

    private static async Task<Ok<EntriesResponse>> GetLeaderboardAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var query = context.Request.Query;
        // A missing statistic arrives as null and a repeated one as its values joined by commas,
        // so the service has to judge the name. With no query at all, the call asks for start 0
        // and max 10.
        var entries = await leaderboard.Service.GetLeaderboardAsync(TicketAuthentication.Ticket(context), query["statistic"],
            QueryNumber.Of(context, "start", 0), QueryNumber.Of(context, "max", 10), context.RequestAborted);
        return TypedResults.Ok(Answer(entries));
    }

    private static async Task<Ok<EntriesResponse>> GetAroundAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        // Takes no start: the ticket tells the service which player to look around, and max
        // defaults to 10 as in the plain listing.
        var entries = await leaderboard.Service.GetAroundAsync(TicketAuthentication.Ticket(context), context.Request.Query["statistic"],
            QueryNumber.Of(context, "max", 10), context.RequestAborted);
        return TypedResults.Ok(Answer(entries));
    }

    private static async Task<Ok<DisplayNameResponse>> SetDisplayNameAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var request = await JsonBody.ReadAsync<DisplayNameRequest>(context);
        // Answers with the name the service returned, not the one requested, so the client should
        // show this value.
        return TypedResults.Ok(new DisplayNameResponse { DisplayName = await leaderboard.Service.SetDisplayNameAsync(TicketAuthentication.Ticket(context), request.DisplayName, context.RequestAborted) });
    }

    /// <summary>The board's entries as the wire carries them.</summary>
    private static EntriesResponse Answer(IReadOnlyList<LeaderboardEntry> entries) => new()
    {
        Entries = [.. entries.Select(entry => new EntryItem
        {
            PlayerId = entry.PlayerId,
            DisplayName = entry.DisplayName,
            Position = entry.Position,
            Value = entry.Value,
            Country = entry.Country,
        })],
    };
}
