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

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                // the next tick is set before the sweep reads the clock, so a clock that moves during the sweep
                // brings another one; a one-shot wait rather than a periodic timer, so a clock that jumps ahead by
                // hours (a test's, or a machine waking up) gives one sweep at the new time, not one per missed tick
                var tick = Task.Delay(Interval, time, stoppingToken);
                try
                {
                    var done = await sweep.Run(stoppingToken);
                    if (done > 0) logger.LogInformation("battle jobs done: {Count}", done);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logger.LogWarning(e, "the battle sweep failed; it runs again at the next tick");
                }
                await tick;
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // the service is stopping
        }
    }
}
