using Microsoft.Extensions.Logging;
using Npgsql;
using Velmora.Protocol.Frames;
using Velmora.Server.Store.Postgres;

namespace Velmora.Server.Transport;

/// <summary>
/// Pushes on a service of several nodes sharing one PostgreSQL: the sessions of this node get the message at
/// once, and the others through a row of pushed_messages and its notification, which
/// <see cref="PostgresPushListener"/> on every node turns into sends to its own sessions.
/// </summary>
internal sealed class PostgresMessagePush(SessionRegistry sessions, PostgresPushTable table, TimeProvider time, Notifications.KeptNotices kept,
    ILogger<PostgresMessagePush> logger) : IMessagePush
{
    /// <summary>This node among the others: its listener skips the rows it wrote itself, since they were delivered here already.</summary>
    public string NodeId { get; } = Guid.NewGuid().ToString("N");

    public Task Push(string playerId, Message message, CancellationToken ct) =>
        Task.WhenAll(DeliverHere(playerId, message, ct), Publish(playerId, message, ct));

    private async Task DeliverHere(string playerId, Message message, CancellationToken ct) =>
        await kept.Delivered(message, await sessions.Deliver(playerId, message, ct), ct);

    public Task PushToAll(Message message, CancellationToken ct) =>
        Task.WhenAll(Task.WhenAll(sessions.All.Where(s => s.Player is not null).Select(s => s.Send(message, ct))), Publish(null, message, ct));

    private async Task Publish(string? playerId, Message message, CancellationToken ct)
    {
        var frame = FrameCodec.SerializeToString(message);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await table.Add(NodeId, playerId, frame, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
                return;
            }
            catch (NpgsqlException e) when (e.IsTransient && attempt < 3 && !ct.IsCancellationRequested)
            {
                // a pooled connection that broke since its last use: the next one is fresh
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // like a socket that is gone: the player reads the state from the lists later, the change stands
                logger.LogWarning(e, "a {Type} for {Player} could not be handed to the other nodes", message.GetType().Name,
                    playerId ?? "everyone online");
                return;
            }
        }
    }
}
