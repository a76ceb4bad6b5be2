using System.Security.Claims;
using System.Text.Encodings.Web;
using Lorvanta.Leaderboard;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

using Lorvanta.Server.Settings;

namespace Lorvanta.Server.Http;

/// <summary>The players' scheme: every call of the groups that require <see cref="Policy"/> carries
/// <c>Authorization: Bearer TICKET</c>. The ticket's player is found before the rate limiter, which counts by that player
/// (or here, in Redis, when the board runs on Redis: so that every instance counts the same calls). A ticket this
/// instance has not checked yet counts against the client's address first (<see cref="FloodGuard"/>).</summary>
internal sealed class TicketAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder,
    LeaderboardHost leaderboard, FloodGuard flood, ServerSettings settings) : BearerAuthentication(options, logger, encoder)
{
    public const string SchemeName = "Ticket";
    public const string Policy = "player";
    private const string TicketClaim = "lorvanta:ticket";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var ticket = Bearer();
        string player;
        try
        {
            player = await leaderboard.Service.AuthenticateAsync(ticket, flood.ForTicketLookup(Context), Context.RequestAborted);
        }
        catch (LeaderboardException refused) when (refused.Error == LeaderboardError.Unauthorized)
        {
            return AuthenticateResult.Fail(refused.Message);
        }

        if (leaderboard.Service.CountsCallsAcrossInstances)
            leaderboard.Service.TakeCall(player, settings.Limits.PlayerPerSecond);
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, player), new Claim(TicketClaim, ticket!)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    /// <summary>The ticket the call was authenticated with.</summary>
    public static string Ticket(HttpContext context) => context.User.FindFirst(TicketClaim)!.Value;

    /// <summary>The player whose ticket the call carries, or null for a call without one.</summary>
    public static string? PlayerOf(HttpContext context) =>
        context.User.Identity is { IsAuthenticated: true, AuthenticationType: SchemeName } ? context.User.FindFirst(ClaimTypes.NameIdentifier)?.Value : null;
}
