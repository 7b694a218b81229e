using Velmora.Protocol.Frames;

namespace Velmora.Server.Transport;

/// <summary>Sends pushed messages to a player's open sessions.</summary>
public interface IMessagePush
{
    /// <summary>Sends to every session the player is signed in on; a player who is offline gets nothing.</summary>
    Task Push(string playerId, Message message, CancellationToken ct);
    /// <summary>Sends to everyone signed in.</summary>
    Task PushToAll(Message message, CancellationToken ct);
    /// <summary>Sends to the player's sessions on this node only; how many it reached.</summary>
    Task<int> PushHere(string playerId, Message message, CancellationToken ct);
    /// <summary>
    /// Hands the message on to the player's sessions on the other nodes, after whatever this node handed on before it
    /// (so one player's messages keep their order); nothing to do on a single node. The caller does not wait for it.
    /// </summary>
    void PushElsewhere(string playerId, Message message);
}

/// <summary>Pushes to the sessions of this node: the single-node path; on PostgreSQL, <see cref="PostgresMessagePush"/> also reaches the other nodes.</summary>
internal sealed class LocalMessagePush(SessionRegistry sessions, Notifications.KeptNotices kept) : IMessagePush
{
    public async Task Push(string playerId, Message message, CancellationToken ct) =>
        await kept.Delivered(message, await PushHere(playerId, message, ct), ct);

    public Task PushToAll(Message message, CancellationToken ct) =>
        Task.WhenAll(sessions.All.Where(s => s.Player is not null).Select(s => s.Send(message, ct)));

    public Task<int> PushHere(string playerId, Message message, CancellationToken ct) => sessions.Deliver(playerId, message, ct);

    public void PushElsewhere(string playerId, Message message)
    {
    }
}
