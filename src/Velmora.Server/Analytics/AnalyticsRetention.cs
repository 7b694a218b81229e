/*
 * Deletes expired analytics events in the background, through a repeating tick that runs once at
 * start and then at each interval. A failed run is logged as a warning.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Server.Scheduling;
using Velmora.Server.Store;

namespace Velmora.Server.Analytics;

/// <summary>Removes analytics events past the retention at start and then every few hours of the service's clock.</summary>
internal sealed class AnalyticsRetention(IStore store, AnalyticsSettings settings, TimeProvider time, ILogger<AnalyticsRetention> logger)
    : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromHours(6);

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Zero means events are kept for ever, so no timer is started.
        if (settings.RetentionDays <= 0) return Task.CompletedTask;
        return ClockTicks.Every(Interval, time, runAtStart: true, async ct =>
        {
            // Worked out anew on each run so that the cutoff moves with the clock. The setting may
            // be fractional: 0.5 keeps twelve hours.
            var before = (time.GetUtcNow() - TimeSpan.FromDays(settings.RetentionDays)).ToUnixTimeMilliseconds();
            var removed = await store.Analytics.DeleteBefore(before, ct);
            if (removed > 0) logger.LogInformation("analytics events past the retention removed: {Count}", removed);
        }, e => logger.LogWarning(e, "could not remove old analytics events; trying again later"), stoppingToken);
    }
}
