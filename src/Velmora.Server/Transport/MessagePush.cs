using Velmora.Protocol.Frames;
using Velmora.Server.Store;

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

    /// <summary>Whether messages go to other nodes at all (another node is seen).</summary>
    bool ReachesOtherNodes { get; }

    /// <summary>
    /// Writes the messages for the other nodes (their frames, encoded before the transaction) in the caller's transaction,
    /// so that they are kept exactly when the change they tell of is; null (and nothing written) while no other node runs. Once the transaction committed,
    /// <see cref="Announce"/> tells the other nodes; one that misses it reads the rows back.
    /// </summary>
    Task<StagedPushes?> Stage(IStoreScope scope, IReadOnlyList<PushRow> rows, CancellationToken ct);

    /// <summary>Tells the other nodes of messages a committed transaction staged, after this node's earlier ones; the caller does not wait for it.</summary>
    void Announce(StagedPushes staged);
}

/// <summary>The rows a transaction wrote for the other nodes: their numbers and players, in order.</summary>
public sealed record StagedPushes(IReadOnlyList<(long Seq, string? PlayerId)> Rows);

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

    public bool ReachesOtherNodes => false;

    public Task<StagedPushes?> Stage(IStoreScope scope, IReadOnlyList<PushRow> rows, CancellationToken ct) =>
        Task.FromResult<StagedPushes?>(null);

    public void Announce(StagedPushes staged)
    {
    }
}
