namespace Lorvanta.Server.Http;

/// <summary>Every call under <c>/api</c> but the login carries <c>Authorization: Bearer TICKET</c>; the ticket's player is
/// found here, before the rate limiter, which counts by that player.</summary>
internal sealed class TicketAuthentication(RequestDelegate next, LeaderboardHost leaderboard)
{
    public const string PlayerItem = "lorvanta.player";
    public const string TicketItem = "lorvanta.ticket";

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.Request.Path.StartsWithSegments("/api") && !context.Request.Path.StartsWithSegments("/api/login"))
        {
            var ticket = Bearer(context.Request.Headers.Authorization.ToString());
            context.Items[PlayerItem] = await leaderboard.Service.AuthenticateAsync(ticket, context.RequestAborted);
            context.Items[TicketItem] = ticket;
        }

        await next(context);
    }

    public static string Ticket(HttpContext context) => (string)context.Items[TicketItem]!;

    private static string? Bearer(string header) =>
        header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
}
