/*
 * Registers the sign-in services as singletons, so one verifier, and with it one key cache per
 * provider, serves all requests until the container disposes it.
 */
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Settings;

namespace Velmora.Server.Accounts.Oidc;

/// <summary>The services of sign-in through OpenID Connect identity providers.</summary>
public static class OidcServices
{
    public static IServiceCollection AddOidc(this IServiceCollection services, OidcSettings settings)
    {
        services.AddSingleton(settings);
        services.AddSingleton<IdTokenVerifier>();
        services.AddSingleton<ProviderSignIns>();
        return services;
    }
}
