using Lorvanta.Server.Api;

namespace Lorvanta.Server.Http;

/// <summary>Every call under <c>/api</c> but the login and the moderators' calls carries <c>Authorization: Bearer TICKET</c>;
/// the ticket's player is found here, before the rate limiter, which counts by that player. A ticket this instance
/// has not checked yet counts against the client's address first (<see cref="FloodGuard"/>).</summary>
internal sealed class TicketAuthentication(RequestDelegate next, LeaderboardHost leaderboard, FloodGuard flood)
{
    public const string PlayerItem = "lorvanta.player";
    public const string TicketItem = "lorvanta.ticket";

    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (path.StartsWithSegments("/api") && !path.StartsWithSegments("/api/login") && !path.StartsWithSegments(AdminApi.Prefix))
        {
            var ticket = Bearer(context.Request.Headers.Authorization.ToString());
            context.Items[PlayerItem] = await leaderboard.Service.AuthenticateAsync(ticket, flood.ForTicketLookup(context), context.RequestAborted);
            context.Items[TicketItem] = ticket;
        }

        await next(context);
    }

    public static string Ticket(HttpContext context) => (string)context.Items[TicketItem]!;

    public static string? Bearer(string header) =>
        header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
}
