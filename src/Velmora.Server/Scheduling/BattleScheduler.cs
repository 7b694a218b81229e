using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Velmora.Server.Scheduling;

/// <summary>
/// Sweeps the due battle jobs at start and then every <see cref="Interval"/> of the service's clock (which
/// tests move instead of waiting).
/// </summary>
internal sealed class BattleScheduler(BattleSweep sweep, TimeProvider time, ILogger<BattleScheduler> logger) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        ClockTicks.Every(Interval, time, runAtStart: true, async ct =>
        {
            try
            {
                var done = await sweep.Run(ct);
                if (done > 0) logger.LogInformation("battle jobs done: {Count}", done);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger.LogWarning(e, "the battle sweep failed; it runs again at the next tick");
            }
        }, stoppingToken);
}
