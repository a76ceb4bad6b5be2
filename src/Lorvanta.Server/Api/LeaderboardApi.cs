using Lorvanta.Contracts;
using Lorvanta.Leaderboard;
using Lorvanta.Server.Http;

namespace Lorvanta.Server.Api;

/// <summary>The calls of the service over HTTP; each is a thin translation to <see cref="Lorvanta.Leaderboard.LeaderboardService"/>.</summary>
internal static class LeaderboardApi
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => new HealthResponse { Status = "ok" });
        app.MapPost("/api/login", LoginAsync);
        app.MapPost("/api/statistics", UpdateStatisticsAsync);
        app.MapGet("/api/leaderboard", GetLeaderboardAsync);
        app.MapGet("/api/leaderboard/around", GetAroundAsync);
        app.MapPut("/api/player/name", SetDisplayNameAsync);
        app.MapPost("/api/logout", LogoutAsync);
        AdminApi.Map(app);
    }

    private static async Task<LoginResponse> LoginAsync(HttpContext context, LeaderboardHost leaderboard, FloodGuard flood)
    {
        var request = await JsonBody.ReadAsync<LoginRequest>(context);
        var login = await leaderboard.Service.LoginAsync(request.CustomId, request.CreateAccount, request.Country, flood.ForNewAccount(context), context.RequestAborted);
        return new LoginResponse { PlayerId = login.PlayerId, SessionTicket = login.SessionTicket, ExpiresAt = login.ExpiresAt, NewlyCreated = login.NewlyCreated };
    }

    private static async Task<EmptyResponse> UpdateStatisticsAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var request = await JsonBody.ReadAsync<StatisticsRequest>(context);
        // `required` lets an explicit null through, so {"statistics":null} is refused here too.
        if (request.Statistics is not { Count: > 0 and <= StatisticsRequest.MaxPerCall } || request.Statistics.Any(update => update is null))
            throw new ClientInputException(StatusCodes.Status400BadRequest, $"statistics holds 1 to {StatisticsRequest.MaxPerCall} updates.");
        await leaderboard.Service.UpdateStatisticsAsync(TicketAuthentication.Ticket(context), [.. request.Statistics.Select(update => ((string?)update.Name, update.Value))],
            context.RequestAborted);
        return new EmptyResponse();
    }

    private static async Task<EmptyResponse> LogoutAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        await leaderboard.Service.LogoutAsync(TicketAuthentication.Ticket(context), context.RequestAborted);
        return new EmptyResponse();
    }

    private static async Task<EntriesResponse> GetLeaderboardAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var query = context.Request.Query;
        var entries = await leaderboard.Service.GetLeaderboardAsync(TicketAuthentication.Ticket(context), query["statistic"],
            QueryNumber.Of(context, "start", 0), QueryNumber.Of(context, "max", 10), context.RequestAborted);
        return Answer(entries);
    }

    private static async Task<EntriesResponse> GetAroundAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var entries = await leaderboard.Service.GetAroundAsync(TicketAuthentication.Ticket(context), context.Request.Query["statistic"],
            QueryNumber.Of(context, "max", 10), context.RequestAborted);
        return Answer(entries);
    }

    private static async Task<DisplayNameResponse> SetDisplayNameAsync(HttpContext context, LeaderboardHost leaderboard)
    {
        var request = await JsonBody.ReadAsync<DisplayNameRequest>(context);
        return new DisplayNameResponse { DisplayName = await leaderboard.Service.SetDisplayNameAsync(TicketAuthentication.Ticket(context), request.DisplayName, context.RequestAborted) };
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
