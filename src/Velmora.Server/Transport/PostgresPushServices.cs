using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Notifications;
using Velmora.Server.Store.Postgres;

namespace Velmora.Server.Transport;

/// <summary>The push across the nodes of a service on PostgreSQL, in place of the node-local one.</summary>
internal static class PostgresPushServices
{
    /// <summary>The push's own pool: its writer, the listener's reads and the clean-up, one at a time each.</summary>
    public const int PoolSize = 3;

    /// <summary>Registers after the notifications' services: it takes over the operator's message poller's way of sending.</summary>
    public static IServiceCollection AddPostgresPush(this IServiceCollection services, string connectionString)
    {
        services.AddSingleton(new PostgresPushOptions());
        services.AddSingleton(_ => new PostgresPushTable(connectionString));
        services.AddSingleton<LocalMessagePush>();
        services.AddSingleton<PostgresMessagePush>();
        services.AddSingleton<IMessagePush>(s => s.GetRequiredService<PostgresMessagePush>());
        services.AddSingleton<PostgresPushListener>();
        services.AddHostedService(s => s.GetRequiredService<PostgresPushListener>());
        // every node reads the operator's outbox and delivers to its own sessions; through the shared push each
        // session would get a message once per node
        services.AddSingleton(s => ActivatorUtilities.CreateInstance<DeveloperMessagePoller>(s,
            new ScriptMessages(s.GetRequiredService<LocalMessagePush>())));
        return services;
    }
}
