using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

using Lorvanta.Server.Settings;

namespace Lorvanta.Server.Http;

/// <summary>The moderators' scheme: <c>Authorization: Bearer</c> and the token of <c>Leaderboard:AdminTokenFile</c>;
/// without that setting the moderators' calls do not exist (404). The token is compared in constant time, and a wrong
/// one counts against the client's address like a forged ticket and is logged, never with the token.</summary>
internal sealed class ModeratorAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder,
    FloodGuard flood, ServerSettings settings) : BearerAuthentication(options, logger, encoder)
{
    public const string SchemeName = "ModeratorToken";
    public const string Policy = "moderator";
    private readonly ILogger moderation = logger.CreateLogger("Lorvanta.Server.Moderation");

    protected override Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        if (settings.AdminToken is not { } token)
            throw new ClientInputException(StatusCodes.Status404NotFound, ApiError.DefaultMessage(StatusCodes.Status404NotFound));
        if (!Matches(Bearer(), token))
        {
            flood.ForTicketLookup(Context)();
            moderation.LogWarning("Moderator call {Method} {Path} from {Address} refused: wrong or missing token", Request.Method, Request.Path, ClientAddress.Of(Context));
            return Task.FromResult(AuthenticateResult.Fail("The moderators' token is required."));
        }

        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Role, Policy)], SchemeName);
        return Task.FromResult(AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName)));
    }

    // Both sides are hashed first, so neither the comparison nor its length gives away how much of a guess was right.
    private static bool Matches(string? presented, string token) =>
        presented is not null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(presented)), SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
