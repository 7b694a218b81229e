/*
 * Puts the services behind notices, invites and analytics into the container, one shared instance
 * of each. The notification settings are loaded during registration, so a poll interval out of
 * range stops the start instead of surfacing at the first poll.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Analytics;
using Velmora.Server.Invites;

namespace Velmora.Server.Notifications;

/// <summary>The services of invites, pushed notices, the operator's messages and analytics (handlers and rules register themselves).</summary>
public static class NotificationServices
{
    public static IServiceCollection AddNotifications(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton(NotificationSettings.Load(configuration));
        services.AddSingleton(AnalyticsSettings.Load(configuration));
        services.AddSingleton<ScriptMessages>();
        services.AddSingleton<KeptNotices>();
        services.AddSingleton<InviteRules>();
        services.AddSingleton<PromoRedemptions>();
        services.AddSingleton<InviteNotices>();
        services.AddSingleton<DeveloperMessagePoller>();
        // Hands the host the singleton registered above; the plain generic overload would create
        // and run a second poller with state of its own.
        services.AddHostedService(s => s.GetRequiredService<DeveloperMessagePoller>());
        services.AddHostedService<AnalyticsRetention>();
        return services;
    }
}
