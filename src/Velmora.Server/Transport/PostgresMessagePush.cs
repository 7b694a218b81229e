using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Npgsql;
using Velmora.Protocol.Frames;
using Velmora.Server.Store.Postgres;

namespace Velmora.Server.Transport;

/// <summary>
/// Pushes on a service of several nodes sharing one PostgreSQL: the sessions of this node get the message at once,
/// and the other nodes through rows of pushed_messages, which <see cref="PostgresPushListener"/> on every node turns
/// into sends to its own sessions. The rows are written off the caller's path by one writer per node, everything
/// waiting at that moment in one statement with one notification: commits that notify take a lock that the whole
/// database shares, so one per batch instead of one per message is what lets nodes add up.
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
    private readonly Channel<PushRow> outbox = Channel.CreateUnbounded<PushRow>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;

    public PostgresMessagePush(SessionRegistry sessions, PostgresPushTable table, TimeProvider time, Notifications.KeptNotices kept,
        ILogger<PostgresMessagePush> logger)
    {
        this.sessions = sessions;
        this.table = table;
        this.time = time;
        this.kept = kept;
        this.logger = logger;
        writer = Task.Run(Write);
    }

    /// <summary>This node among the others: its listener skips the rows it wrote itself, since they were delivered here already.</summary>
    public string NodeId { get; } = Guid.NewGuid().ToString("N");

    public async Task Push(string playerId, Message message, CancellationToken ct)
    {
        PushElsewhere(playerId, message);
        await kept.Delivered(message, await PushHere(playerId, message, ct), ct);
    }

    public Task<int> PushHere(string playerId, Message message, CancellationToken ct) => sessions.Deliver(playerId, message, ct);

    // the frame is written now: the message's data may be changed by its sender once this returns
    public void PushElsewhere(string playerId, Message message) => outbox.Writer.TryWrite(new PushRow(playerId, FrameCodec.SerializeToString(message)));

    public Task PushToAll(Message message, CancellationToken ct)
    {
        outbox.Writer.TryWrite(new PushRow(null, FrameCodec.SerializeToString(message)));
        return Task.WhenAll(sessions.All.Where(s => s.Player is not null).Select(s => s.Send(message, ct)));
    }

    private async Task Write()
    {
        var batch = new List<PushRow>(MaxBatch);
        while (await outbox.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && outbox.Reader.TryRead(out var row)) batch.Add(row);
            await Publish(batch);
            batch.Clear();
        }
    }

    private async Task Publish(List<PushRow> batch)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await table.Add(NodeId, batch, time.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
                return;
            }
            catch (Exception e) when (attempt < Attempts && e is NpgsqlException or TimeoutException)
            {
                // a pooled connection that broke since its last use, a database that is restarting: the next try is fresh
                await Task.Delay(TimeSpan.FromMilliseconds(50 * attempt * attempt));
            }
            catch (Exception e)
            {
                // like a socket that is gone: the players read the state from the lists later, the changes stand
                logger.LogWarning(e, "{Count} pushed messages could not be handed to the other nodes", batch.Count);
                return;
            }
        }
    }

    /// <summary>Hands on what is still waiting before the node stops.</summary>
    public async ValueTask DisposeAsync()
    {
        outbox.Writer.TryComplete();
        await writer.WaitAsync(TimeSpan.FromSeconds(10)).ContinueWith(_ => { }, TaskScheduler.Default);
    }
}
