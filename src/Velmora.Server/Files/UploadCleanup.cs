using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Server.Store;

namespace Velmora.Server.Files;

/// <summary>
/// Removes uploads that are no player's avatar (replaced, or never selected) once they are older than
/// <see cref="UploadSettings.UploadRetentionDays"/>, at start and then every <see cref="Interval"/> of the service's clock.
/// One node takes each round (a claim in the store); each removal is also a conditional delete that looks at the player's
/// data again, so a picture selected as avatar since the list was read stays.
/// </summary>
internal sealed class UploadCleanup(IStore store, UploadSettings settings, TimeProvider time, ILogger<UploadCleanup> logger)
    : BackgroundService
{
    public const string Job = "upload-cleanup";
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);
    private const int Batch = 100;
    // rounds in one go: a backlog after a long outage is worked off over a few rounds rather than in one long hold on the store
    private const int MaxBatchesPerRound = 50;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                // set before the round reads the clock, like the battle sweep: a clock that jumps ahead by days gives one
                // round at the new time rather than one per missed hour
                var tick = Task.Delay(Interval, time, stoppingToken);
                try
                {
                    var removed = await Run(stoppingToken);
                    if (removed > 0) logger.LogInformation("unused uploads removed: {Count}", removed);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logger.LogWarning(e, "could not remove unused uploads; trying again at the next round");
                }
                await tick;
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // the service is stopping
        }
    }

    /// <summary>One round when this node takes it; the number of uploads removed.</summary>
    private async Task<int> Run(CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // half an interval of slack, so that the node that took the last round takes the next one on time
        var takenAfter = now - (long)(Interval.TotalMilliseconds / 2);
        if (!await store.Uploads.TryClaimJob(Job, now, takenAfter, ct)) return 0;

        var before = now - (long)TimeSpan.FromDays(settings.UploadRetentionDays).TotalMilliseconds;
        var removed = 0;
        for (var round = 0; round < MaxBatchesPerRound; round++)
        {
            var unused = await store.Uploads.UnusedBefore(before, Batch, ct);
            foreach (var id in unused)
                if (await store.Uploads.DeleteIfUnused(id, before, ct))
                    removed++;
            if (unused.Count < Batch) break;
        }
        return removed;
    }
}
