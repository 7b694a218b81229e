using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Server.Content;
using Velmora.Server.Scheduling;

namespace Velmora.Server.Operator;

/// <summary>Looks for newly imported questions every few seconds, on the injected clock, so no node needs a restart.</summary>
internal sealed class QuestionImportPoller(QuestionImportRefresher refresher, TimeProvider time, ILogger<QuestionImportPoller> logger) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        ClockTicks.Every(Interval, time, runAtStart: false, refresher.Refresh,
            e => logger.LogWarning(e, "could not read the imported questions; serving the last ones"), stoppingToken);
}
