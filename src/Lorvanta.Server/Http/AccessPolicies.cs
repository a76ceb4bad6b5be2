using Microsoft.AspNetCore.Authentication;

namespace Lorvanta.Server.Http;

/// <summary>The two kinds of caller, each a scheme and a policy of its own. No scheme is the default: a call is
/// authenticated only where its group requires a policy, so a login or a page never looks a ticket up.</summary>
internal static class AccessPolicies
{
    public static void Add(IServiceCollection services)
    {
        services.AddAuthentication()
            .AddScheme<AuthenticationSchemeOptions, TicketAuthentication>(TicketAuthentication.SchemeName, null)
            .AddScheme<AuthenticationSchemeOptions, ModeratorAuthentication>(ModeratorAuthentication.SchemeName, null);
        services.AddAuthorizationBuilder()
            .AddPolicy(TicketAuthentication.Policy, policy => policy.AddAuthenticationSchemes(TicketAuthentication.SchemeName).RequireAuthenticatedUser())
            .AddPolicy(ModeratorAuthentication.Policy, policy => policy.AddAuthenticationSchemes(ModeratorAuthentication.SchemeName).RequireAuthenticatedUser());
    }
}
