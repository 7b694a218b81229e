using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Npgsql;
using Velmora.Protocol.Frames;
using Velmora.Server.Store;
using Velmora.Server.Store.Postgres;

namespace Velmora.Server.Transport;

/// <summary>
/// Pushes on a service of several nodes sharing one PostgreSQL: the sessions of this node get the message at once,
/// and the other nodes through rows of pushed_messages, which <see cref="PostgresPushListener"/> on every node turns
/// into sends to its own sessions. The messages of a battle change are written in the change's own transaction
/// (<see cref="Stage"/>), so a node killed right after its answer loses none of them; only their notification is sent
/// after the commit, off the caller's path. Messages that belong to no transaction (<see cref="Push"/>,
/// <see cref="PushToAll"/>, <see cref="PushElsewhere"/>: script messages, uploads, forfeit warnings) are written by
/// the same writer. It sends everything waiting at a moment in a few statements with one notification each: commits
/// that notify take a lock that the whole database shares, so one per batch instead of one per message is what lets
/// nodes add up. A node that sees no other node (each touches its presence in service_flags, and announces its start on
/// the channel) writes no rows at all.
/// </summary>
internal sealed class PostgresMessagePush : IMessagePush, IAsyncDisposable
{
    /// <summary>Rows per statement: their numbers and players travel in the notification, which holds 8000 bytes.</summary>
    internal const int MaxBatch = 100;
    private const int Attempts = 5;
    private readonly SessionRegistry sessions;
    private readonly PostgresPushTable table;
    private readonly TimeProvider time;
    private readonly Notifications.KeptNotices kept;
    private readonly ILogger<PostgresMessagePush> logger;
    // a row to write, or (Row null) the number of a row a committed transaction wrote
    private readonly record struct Outgoing(PushRow? Row, long Seq, string? PlayerId);

    private readonly Channel<Outgoing> outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly PostgresPushOptions options;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task writer;
    private readonly Task watcher;
    // until the first look says otherwise, another node may be there
    private volatile bool othersPresent = true;

    public PostgresMessagePush(SessionRegistry sessions, PostgresPushTable table, TimeProvider time, Notifications.KeptNotices kept,
        PostgresPushOptions options, ILogger<PostgresMessagePush> logger)
    {
        this.sessions = sessions;
        this.table = table;
        this.time = time;
        this.kept = kept;
        this.options = options;
        this.logger = logger;
        writer = Task.Run(Write);
        watcher = Task.Run(Watch);
    }

    /// <summary>Whether rows are written: false while no other node is seen, so that a node alone spends no commit on them.</summary>
    internal bool OthersPresent => othersPresent;

    public bool ReachesOtherNodes => othersPresent;

    // presence is the machines' own time: it says whether another process runs, whatever the service's clock says
    private static long RealNow => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Marks this node present and tells the others, before it takes sessions.</summary>
    internal async Task Arrive(CancellationToken ct)
    {
        try
        {
            await table.Present(NodeId, RealNow, ct);
            await table.AnnounceArrival(NodeId, ct);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            logger.LogWarning(e, "could not tell the other nodes that this one started; they see it within {Seconds} s",
                options.PresenceRefresh.TotalSeconds);
        }
    }

    /// <summary>Another node announced itself: rows are written for its players from now on.</summary>
    internal void OtherNodeArrived()
    {
        Interlocked.Exchange(ref lastArrival, System.Diagnostics.Stopwatch.GetTimestamp());
        othersPresent = true;
    }

    private long lastArrival;
    private volatile bool severed;

    /// <summary>For the tests: from now on this node hands nothing on to the others, as if it had been killed.</summary>
    internal void Sever() => severed = true;

    // Touches this node's presence and looks for the others'. A node is seen as long as the rows are kept, so one
    // that was away (killed, cut off) finds everything meant for it when it is back within that time. A failed look
    // keeps rows flowing: better a row nobody reads than a message lost.
    private async Task Watch()
    {
        var lastTouch = 0L;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                var now = RealNow;
                if (now - lastTouch >= options.PresenceTouch.TotalMilliseconds)
                {
                    await table.Present(NodeId, now, stopping.Token);
                    lastTouch = now;
                }
                var asked = System.Diagnostics.Stopwatch.GetTimestamp();
                var seen = await table.OthersSeenSince(NodeId, now - (long)options.Retention.TotalMilliseconds, stopping.Token);
                // a node that announced itself while the look was on its way may not be in its answer
                if (seen || Interlocked.Read(ref lastArrival) < asked) othersPresent = seen;
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                othersPresent = true;
                logger.LogDebug(e, "could not look for the other nodes; writing rows for them meanwhile");
            }
            try
            {
                await Task.Delay(options.PresenceRefresh, stopping.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    /// <summary>This node among the others: its listener skips the rows it wrote itself, since they were delivered here already.</summary>
    public string NodeId { get; } = Guid.NewGuid().ToString("N");

    public async Task Push(string playerId, Message message, CancellationToken ct)
    {
        PushElsewhere(playerId, message);
        await kept.Delivered(message, await PushHere(playerId, message, ct), ct);
    }

    public Task<int> PushHere(string playerId, Message message, CancellationToken ct) => sessions.Deliver(playerId, message, ct);

    // the frame is written now: the message's data may be changed by its sender once this returns; a node alone
    // has nobody to write it for
    public void PushElsewhere(string playerId, Message message)
    {
        if (othersPresent) outbox.Writer.TryWrite(new Outgoing(new PushRow(playerId, FrameCodec.SerializeToString(message)), 0, null));
    }

    public async Task<StagedPushes?> Stage(IStoreScope scope, IReadOnlyList<PushRow> rows, CancellationToken ct)
    {
        if (!othersPresent || rows.Count == 0) return null;
        var seqs = await scope.PushedMessages.Add(NodeId, rows, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        return new StagedPushes(seqs.Select((seq, i) => (seq, rows[i].PlayerId)).ToList());
    }

    public void Announce(StagedPushes staged)
    {
        foreach (var (seq, player) in staged.Rows) outbox.Writer.TryWrite(new Outgoing(null, seq, player));
    }

    public Task PushToAll(Message message, CancellationToken ct)
    {
        if (othersPresent) outbox.Writer.TryWrite(new Outgoing(new PushRow(null, FrameCodec.SerializeToString(message)), 0, null));
        return Task.WhenAll(sessions.All.Where(s => s.Player is not null).Select(s => s.Send(message, ct)));
    }

    private async Task Write()
    {
        var batch = new List<Outgoing>(MaxBatch);
        while (await outbox.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && outbox.Reader.TryRead(out var item)) batch.Add(item);
            // rows to write and rows a transaction wrote, each run in its order: one player's messages keep theirs. Alone,
            // this node's sessions had every message directly; rows a transaction wrote are announced all the same
            for (var start = 0; start < batch.Count;)
            {
                var staged = batch[start].Row is null;
                var end = start;
                while (end < batch.Count && (batch[end].Row is null) == staged) end++;
                var run = batch.GetRange(start, end - start);
                if (!severed && (staged || othersPresent))
                    await Publish(run.Count, ct => staged
                        ? table.Announce(NodeId, run.Select(o => (o.Seq, o.PlayerId)).ToList(), ct)
                        : table.Add(NodeId, run.Select(o => o.Row!).ToList(), time.GetUtcNow().ToUnixTimeMilliseconds(), ct));
                start = end;
            }
            batch.Clear();
        }
    }

    private async Task Publish(int count, Func<CancellationToken, Task> send)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await send(CancellationToken.None);
                return;
            }
            catch (Exception e) when (attempt < Attempts && e is NpgsqlException or TimeoutException)
            {
                // a pooled connection that broke since its last use, a database that is restarting: the next try is fresh
                await Task.Delay(TimeSpan.FromMilliseconds(50 * attempt * attempt));
            }
            catch (Exception e)
            {
                // like a socket that is gone: the players read the state from the lists later, the changes stand (the
                // rows of a transaction are there, and the listeners find them when they next look)
                logger.LogWarning(e, "{Count} pushed messages could not be handed to the other nodes", count);
                return;
            }
        }
    }

    /// <summary>Hands on what is still waiting before the node stops.</summary>
    // the container disposes it once under each name it is registered with
    private int disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        outbox.Writer.TryComplete();
        await writer.WaitAsync(TimeSpan.FromSeconds(10)).ContinueWith(_ => { }, TaskScheduler.Default);
        await stopping.CancelAsync();
        await watcher;
        try
        {
            using var quick = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await table.Absent(NodeId, RealNow - (long)options.Retention.TotalMilliseconds, quick.Token);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or OperationCanceledException)
        {
            // the others stop writing for this node once its presence is old
        }
        stopping.Dispose();
    }
}
