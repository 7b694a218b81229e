namespace Velmora.Server.Store;

/// <summary>A pushed reminder of a battle ("yourTurn_push", "expiry_firstWarning_push"), kept until its player gets it.</summary>
public sealed class KeptNoticeRecord
{
    /// <summary>The pushed message's own id, so that whichever node delivers it can mark it received.</summary>
    public required string Id { get; init; }
    public required string PlayerId { get; init; }
    public required string ChallengeId { get; init; }
    public required string Code { get; init; }
    /// <summary>The message's data as JSON text.</summary>
    public required string Data { get; init; }
    public long CreatedAt { get; init; }
}

public interface IKeptNoticeStore
{
    /// <summary>Keeps the notice, in place of an older one of the same kind about the same battle.</summary>
    Task Keep(KeptNoticeRecord notice, CancellationToken ct);

    /// <summary>The notice reached the player: it is kept no longer.</summary>
    Task Forget(string id, CancellationToken ct);

    /// <summary>Takes the player's notices out of the store, oldest first: each is handed over once.</summary>
    Task<IReadOnlyList<KeptNoticeRecord>> Take(string playerId, CancellationToken ct);

    /// <summary>Forgets the notices kept since before <paramref name="before"/>; the number forgotten.</summary>
    Task<int> ForgetBefore(long before, CancellationToken ct);
}
