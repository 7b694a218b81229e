using System.Text.Json;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;
using Velmora.Protocol.Frames;
using Velmora.Server.Scheduling;
using Velmora.Server.Store.Postgres;

namespace Velmora.Server.Transport;

/// <summary>
/// Listens on PostgreSQL's notification channel for the messages other nodes push and sends each to this
/// node's sessions of its player, one after the other in the order they were committed, so that one player's
/// messages keep their order. A lost connection is opened again with a growing wait; after it, the rows
/// written meanwhile are read back from the table by number, and rows already handled are skipped, so each
/// reaches a session once. Rows can also be committed and never announced (their node died between its commit and its
/// notification): every <see cref="PostgresPushOptions.LookForMissedEvery"/> the listener reads the rows written since
/// its last look, and delivers those that two looks in a row found unannounced.
/// </summary>
internal sealed class PostgresPushListener(PostgresPushTable table, PostgresMessagePush push, SessionRegistry sessions,
    PostgresPushOptions options, TimeProvider time, Notifications.KeptNotices kept, ILogger<PostgresPushListener> logger) : BackgroundService
{
    private const int CatchUpBatch = 500;
    private const int FramesPerRead = 100;
    private readonly SortedSet<long> handled = [];
    // notifications arrive on the thread that waits on the connection, which is this loop's: no lock needed
    private readonly List<PushAnnouncement> arrived = [];
    private long floor;
    private long highest;
    // where the next look for missed rows starts, and the rows the last look found unannounced
    private long lookedFrom;
    private HashSet<long> unannounced = [];
    private NpgsqlConnection? connection;

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        // before the first session can sign in here: what is older than this was for nobody on this node
        floor = await table.Newest(cancellationToken);
        highest = floor;
        lookedFrom = floor;
        try
        {
            connection = await Listen(cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "could not listen for other nodes' pushed messages yet; trying again in the background");
        }
        // before this node takes its first session: the others write the rows for its players from now on
        await push.Arrive(cancellationToken);
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var cleanup = Cleanup(stoppingToken);
        var delay = options.FirstRetryDelay;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                connection ??= await Listen(stoppingToken);
                // LISTEN came first: a row committed from now on is announced, anything before it is in the table
                await CatchUp(stoppingToken);
                delay = options.FirstRetryDelay;
                var nextLook = System.Diagnostics.Stopwatch.GetTimestamp() + Ticks(options.LookForMissedEvery);
                while (true)
                {
                    var wait = nextLook - System.Diagnostics.Stopwatch.GetTimestamp();
                    if (wait <= 0)
                    {
                        await LookForMissed(stoppingToken);
                        nextLook = System.Diagnostics.Stopwatch.GetTimestamp() + Ticks(options.LookForMissedEvery);
                        continue;
                    }
                    // whole milliseconds, at least one: a time-out of 0 waits for ever
                    var milliseconds = (int)Math.Max(1, Math.Ceiling(wait * 1000.0 / System.Diagnostics.Stopwatch.Frequency));
                    if (await connection.WaitAsync(milliseconds, stoppingToken)) await Deliver(stoppingToken);
                }
            }
            catch (Exception e) when (stoppingToken.IsCancellationRequested && e is OperationCanceledException or NpgsqlException)
            {
                break;
            }
            catch (Exception e)
            {
                logger.LogWarning(e, "lost the connection that listens for other nodes' pushed messages; reconnecting in {Delay} ms",
                    (long)delay.TotalMilliseconds);
                await Close();
                try
                {
                    // real time, not the service's clock: a database comes back on its own schedule
                    await Task.Delay(delay, stoppingToken);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.MaxRetryDelay.Ticks));
            }
        }
        await Close();
        await cleanup;
    }

    private async Task<NpgsqlConnection> Listen(CancellationToken ct)
    {
        var opened = table.CreateListenerConnection(push.NodeId, options.KeepAliveSeconds);
        try
        {
            opened.Notification += (_, e) =>
            {
                if (e.Channel == PostgresPushTable.Channel) arrived.AddRange(Parse(e.Payload));
            };
            await opened.OpenAsync(ct);
            await using var command = new NpgsqlCommand($"LISTEN {PostgresPushTable.Channel}", opened);
            await command.ExecuteNonQueryAsync(ct);
            logger.LogInformation("listening for other nodes' pushed messages");
            return opened;
        }
        catch
        {
            await opened.DisposeAsync();
            throw;
        }
    }

    private async Task Close()
    {
        if (connection is null) return;
        try
        {
            await connection.DisposeAsync();
        }
        catch (Exception e) when (e is NpgsqlException or IOException or ObjectDisposedException)
        {
            // it is broken already
        }
        connection = null;
    }

    // {"origin": node, "rows": [[seq, player or null], ...]}; a node of the earlier version announces one row: {"seq", "origin", "player"}
    private IReadOnlyList<PushAnnouncement> Parse(string payload)
    {
        try
        {
            using var document = JsonDocument.Parse(payload);
            var root = document.RootElement;
            var origin = root.GetProperty("origin").GetString() ?? "";
            if (root.TryGetProperty("arrived", out _))
            {
                if (origin != push.NodeId) push.OtherNodeArrived();
                return [];
            }
            if (!root.TryGetProperty("rows", out var rows))
                return [new PushAnnouncement(root.GetProperty("seq").GetInt64(), origin, PlayerOf(root.GetProperty("player")))];
            return rows.EnumerateArray().Select(r => new PushAnnouncement(r[0].GetInt64(), origin, PlayerOf(r[1]))).ToList();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            logger.LogWarning("ignored a notification on {Channel} that is no pushed message: {Payload}", PostgresPushTable.Channel, payload);
            return [];
        }
    }

    private static string? PlayerOf(JsonElement player) => player.ValueKind == JsonValueKind.Null ? null : player.GetString();

    /// <summary>Reads the rows this node may have missed and delivers them as if they had been announced.</summary>
    private async Task CatchUp(CancellationToken ct)
    {
        var from = Math.Max(floor, highest - options.CatchUpWindow);
        var caught = new List<PushAnnouncement>();
        IReadOnlyList<PushAnnouncement> batch;
        do
        {
            batch = await table.After(from, CatchUpBatch, ct);
            caught.AddRange(batch.Where(a => !handled.Contains(a.Seq)));
            if (batch.Count > 0) from = batch[^1].Seq;
        } while (batch.Count == CatchUpBatch);
        if (caught.Count > 0) logger.LogInformation("delivering {Count} pushed messages that came while not listening", caught.Count);
        // whatever was announced while reading comes after these in the table's order
        arrived.InsertRange(0, caught);
        await Deliver(ct);
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);

    /// <summary>
    /// Reads the rows written since the last look and delivers those the last look found unannounced already: a row
    /// whose notification has not come within a whole interval never will. The next look starts a window of numbers
    /// below the newest row read, since a row numbered lower may commit later, and no later than a row still waiting.
    /// </summary>
    private async Task LookForMissed(CancellationToken ct)
    {
        var from = lookedFrom;
        var newest = from;
        var missed = new List<PushAnnouncement>();
        var waiting = new HashSet<long>();
        IReadOnlyList<PushAnnouncement> batch;
        do
        {
            batch = await table.After(from, CatchUpBatch, ct);
            foreach (var a in batch.Where(a => !handled.Contains(a.Seq)))
            {
                if (a.Origin == push.NodeId || unannounced.Contains(a.Seq)) missed.Add(a);
                else waiting.Add(a.Seq);
            }
            if (batch.Count > 0) from = newest = batch[^1].Seq;
        } while (batch.Count == CatchUpBatch);
        unannounced = waiting;
        lookedFrom = Math.Max(lookedFrom, Math.Min(newest - options.CatchUpWindow, waiting.Count > 0 ? waiting.Min() - 1 : long.MaxValue));
        if (missed.Count(a => a.Origin != push.NodeId) is > 0 and var count)
            logger.LogInformation("delivering {Count} pushed messages whose notification never came", count);
        arrived.InsertRange(0, missed);
        await Deliver(ct);
    }

    private async Task Deliver(CancellationToken ct)
    {
        if (arrived.Count == 0) return;
        var announcements = arrived.ToList();
        arrived.Clear();
        try
        {
            var wanted = new List<PushAnnouncement>();
            var seen = new HashSet<long>();
            foreach (var a in announcements)
            {
                if (handled.Contains(a.Seq) || !seen.Add(a.Seq)) continue;
                // this node's own rows went to its sessions when they were written; nobody here, nothing to read
                if (a.Origin == push.NodeId || Recipients(a.PlayerId).Count == 0) Handled(a.Seq);
                else wanted.Add(a);
            }
            // in slices: after a long time away, the frames of every missed row at once could be large
            var forgetting = new List<Task>();
            foreach (var slice in wanted.Chunk(FramesPerRead))
            {
                var frames = await table.Frames(slice.Select(a => a.Seq).ToList(), ct);
                foreach (var a in slice)
                {
                    if (frames.TryGetValue(a.Seq, out var text) && Read(a, text) is { } frame)
                    {
                        var reached = (await Task.WhenAll(Recipients(a.PlayerId).Select(s => s.Send(frame, ct)))).Count(sent => sent);
                        // a reminder delivered here is forgotten beside the next sends, not before them
                        if (a.PlayerId is not null && frame is Message message && Notifications.KeptNotices.IsKept(message))
                        {
                            forgetting.Add(kept.Delivered(message, reached, ct));
                            if (forgetting.Count >= 8)
                            {
                                await Task.WhenAll(forgetting);
                                forgetting.Clear();
                            }
                        }
                    }
                    Handled(a.Seq);
                }
            }
            await Task.WhenAll(forgetting);
        }
        catch
        {
            // what was not handled is read back from the table after the reconnection
            arrived.Clear();
            throw;
        }
    }

    private Frame? Read(PushAnnouncement a, string text)
    {
        try
        {
            return FrameCodec.Deserialize(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // a node of another version may push a message this one does not know
            logger.LogWarning(e, "dropped pushed message {Seq}: it is no frame this node knows", a.Seq);
            return null;
        }
    }

    private IReadOnlyCollection<GameSession> Recipients(string? playerId) =>
        playerId is null ? sessions.All.Where(s => s.Player is not null).ToList() : sessions.SessionsOf(playerId);

    private void Handled(long seq)
    {
        handled.Add(seq);
        if (seq > highest) highest = seq;
        // older rows are never read back again (see CatchUp and LookForMissed), so their numbers need not be remembered
        var forgotten = Math.Max(floor, Math.Min(highest - options.CatchUpWindow, lookedFrom));
        while (handled.Count > 0 && handled.Min <= forgotten) handled.Remove(handled.Min);
    }

    private Task Cleanup(CancellationToken stoppingToken) =>
        ClockTicks.Every(options.CleanupEvery, time, runAtStart: false, async ct =>
        {
            try
            {
                var removed = await table.DeleteBefore((time.GetUtcNow() - options.Retention).ToUnixTimeMilliseconds(), ct);
                if (removed > 0) logger.LogDebug("removed {Count} delivered pushed messages", removed);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger.LogWarning(e, "could not remove old pushed messages; trying again later");
            }
        }, stoppingToken);
}
