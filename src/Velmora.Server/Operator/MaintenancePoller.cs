/*
 * Runs one background loop that refreshes the maintenance switch and then polls for revoked
 * tokens. The two steps catch their own errors, so a store failure in one neither skips the other
 * nor ends the loop. Cancellation passes through both, which lets the host stop the service.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Server.Accounts;
using Velmora.Server.Scheduling;
using Velmora.Server.Settings;

namespace Velmora.Server.Operator;

/// <summary>
/// Reads the operator's switches every few seconds, on the injected clock: the maintenance switch, and whether
/// tokens were revoked (then this node's sessions holding them are signed out).
/// </summary>
internal sealed class MaintenancePoller(MaintenanceSwitch maintenance, MaintenanceSettings settings, TimeProvider time, SignIns signIns,
    ILogger<MaintenancePoller> logger) : BackgroundService
{
    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var wasOn = maintenance.IsOn;
        return ClockTicks.Every(TimeSpan.FromSeconds(settings.PollSeconds), time, runAtStart: false, async ct =>
        {
            try
            {
                // Refresh replaces the remembered state only after the store has answered, so a
                // failed read leaves the last one in force.
                await maintenance.Refresh(ct);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger.LogWarning(e, "could not read the maintenance switch; keeping the last state");
            }
            // The assignment inside the log call moves wasOn along, so each change is logged once
            // and not again at every poll.
            if (maintenance.IsOn != wasOn)
                logger.LogWarning("maintenance is now {State}", (wasOn = maintenance.IsOn) ? "on" : "off");
            try
            {
                if (await signIns.Revocations.Poll(ct) is > 0 and var signedOut)
                    logger.LogWarning("{Count} session(s) signed out: their tokens were revoked", signedOut);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger.LogWarning(e, "could not check for revoked tokens; trying again at the next poll");
            }
        }, stoppingToken);
    }
}
