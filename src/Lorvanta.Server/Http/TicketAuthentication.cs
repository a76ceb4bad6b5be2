using Lorvanta.Server.Api;

namespace Lorvanta.Server.Http;

/// <summary>Every call under <c>/api</c> but the login and the moderators' calls carries <c>Authorization: Bearer TICKET</c>;
/// the ticket's player is found here, before the rate limiter, which counts by that player (or here, in Redis, when the
/// board runs on Redis: so that every instance counts the same calls). A ticket this instance has not checked yet
/// counts against the client's address first (<see cref="FloodGuard"/>).</summary>
internal sealed class TicketAuthentication(RequestDelegate next, LeaderboardHost leaderboard, FloodGuard flood, ServerSettings settings)
{
    public const string PlayerItem = "lorvanta.player";
    public const string TicketItem = "lorvanta.ticket";

    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (path.StartsWithSegments("/api") && !path.StartsWithSegments("/api/login") && !path.StartsWithSegments(AdminApi.Prefix))
        {
            var ticket = Bearer(context.Request.Headers.Authorization.ToString());
            var player = await leaderboard.Service.AuthenticateAsync(ticket, flood.ForTicketLookup(context), context.RequestAborted);
            context.Items[PlayerItem] = player;
            context.Items[TicketItem] = ticket;
            if (leaderboard.Service.CountsCallsAcrossInstances)
                leaderboard.Service.TakeCall(player, settings.Limits.PlayerPerSecond);
        }

        await next(context);
    }

    public static string Ticket(HttpContext context) => (string)context.Items[TicketItem]!;

    public static string? Bearer(string header) =>
        header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
}
