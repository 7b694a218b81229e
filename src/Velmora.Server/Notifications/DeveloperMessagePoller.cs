using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Server.Scheduling;
using Velmora.Server.Store;

namespace Velmora.Server.Notifications;

/// <summary>
/// Reads the operator's outbox every few seconds of the service's clock and delivers what is new to the sessions
/// of this node. A node starts after the newest message, so a restart never shows old messages again.
/// </summary>
internal sealed class DeveloperMessagePoller(IStore store, ScriptMessages messages, NotificationSettings settings, TimeProvider time,
    ILogger<DeveloperMessagePoller> logger) : BackgroundService
{
    private const int Batch = 100;
    private long delivered;

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        // before the service answers anyone, so that a message sent right after the start is not taken for an old one
        delivered = await store.DeveloperMessages.Newest(cancellationToken);
        await base.StartAsync(cancellationToken);
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        ClockTicks.Every(TimeSpan.FromSeconds(settings.PollSeconds), time, runAtStart: false, DeliverNew,
            e => logger.LogWarning(e, "could not read the operator's messages; trying again at the next tick"), stoppingToken);

    internal async Task DeliverNew(CancellationToken ct)
    {
        IReadOnlyList<Store.DeveloperMessageRecord> batch;
        do
        {
            batch = await store.DeveloperMessages.After(delivered, Batch, ct);
            foreach (var message in batch)
            {
                await DeveloperMessages.Deliver(messages, message, ct);
                delivered = message.Id;
                logger.LogInformation("operator message {Id} delivered to {Whom}", message.Id, message.PlayerId ?? "everyone online");
            }
        } while (batch.Count == Batch);
    }
}
