using Velmora.Protocol.Frames;

namespace Velmora.Server.Transport;

/// <summary>Sends pushed messages to a player's open sessions.</summary>
public interface IMessagePush
{
    /// <summary>Sends to every session the player is signed in on; a player who is offline gets nothing.</summary>
    Task Push(string playerId, Message message, CancellationToken ct);
    /// <summary>Sends to everyone signed in.</summary>
    Task PushToAll(Message message, CancellationToken ct);
}

/// <summary>Pushes to the sessions of this node: the single-node path; on PostgreSQL, <see cref="PostgresMessagePush"/> also reaches the other nodes.</summary>
internal sealed class LocalMessagePush(SessionRegistry sessions, Notifications.KeptNotices kept) : IMessagePush
{
    public async Task Push(string playerId, Message message, CancellationToken ct) =>
        await kept.Delivered(message, await sessions.Deliver(playerId, message, ct), ct);

    public Task PushToAll(Message message, CancellationToken ct) =>
        Task.WhenAll(sessions.All.Where(s => s.Player is not null).Select(s => s.Send(message, ct)));
}
