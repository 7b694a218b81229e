using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Server.Settings;

namespace Velmora.Server.Operator;

/// <summary>Reads the operator's maintenance switch every few seconds, on the injected clock.</summary>
internal sealed class MaintenancePoller(MaintenanceSwitch maintenance, MaintenanceSettings settings, TimeProvider time,
    ILogger<MaintenancePoller> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(settings.PollSeconds), time);
        var wasOn = maintenance.IsOn;
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await maintenance.Refresh(stoppingToken);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logger.LogWarning(e, "could not read the maintenance switch; keeping the last state");
                }
                if (maintenance.IsOn != wasOn)
                    logger.LogWarning("maintenance is now {State}", (wasOn = maintenance.IsOn) ? "on" : "off");
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
