using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Lorvanta.Server.Http;

/// <summary>What both of the server's schemes share: the credential is <c>Authorization: Bearer …</c>, and a refusal
/// answers 401 with the error body, in the words the check refused with.</summary>
internal abstract class BearerAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    protected string? Bearer() => BearerOf(Request.Headers.Authorization.ToString());

    public static string? BearerOf(string header) =>
        header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        var refused = await HandleAuthenticateOnceSafeAsync();
        await ApiError.WriteAsync(Context, StatusCodes.Status401Unauthorized, refused.Failure?.Message ?? ApiError.DefaultMessage(StatusCodes.Status401Unauthorized));
    }
}
