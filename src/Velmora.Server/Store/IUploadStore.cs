namespace Velmora.Server.Store;

/// <summary>A one-shot upload address handed to a player; only the hash of its secret is kept.</summary>
public sealed class UploadSlotRecord
{
    public required string TokenHash { get; init; }
    public required string PlayerId { get; init; }
    /// <summary>The "uploadData" the client asked with, as JSON text; null when none.</summary>
    public string? UploadData { get; init; }
    public long CreatedAt { get; init; }
    public long ExpiresAt { get; init; }
    /// <summary>Set once a file came through the address; it never takes a second.</summary>
    public long? UsedAt { get; init; }
}

/// <summary>A stored upload: who sent it, what it is, and the unguessable key of its download address.</summary>
public sealed class UploadRecord
{
    public required string Id { get; init; }
    public required string PlayerId { get; init; }
    public required string FileName { get; init; }
    public required string OrigFileName { get; init; }
    public required string ContentType { get; init; }
    public required string DownloadKey { get; init; }
    public long Size { get; init; }
    public long CreatedAt { get; init; }
}

public interface IUploadStore
{
    Task AddSlot(UploadSlotRecord slot, CancellationToken ct);
    Task<UploadSlotRecord?> FindSlot(string tokenHash, CancellationToken ct);

    /// <summary>
    /// Marks the slot used when it is still unused and not expired at <paramref name="now"/>; false otherwise, so that of two
    /// uploads racing through one address only one is stored.
    /// </summary>
    Task<bool> TryUseSlot(string tokenHash, long now, CancellationToken ct);

    /// <summary>Removes slots that expired before the given time, used or not.</summary>
    Task<int> DeleteSlotsExpiredBefore(long before, CancellationToken ct);

    Task Add(UploadRecord upload, byte[] content, CancellationToken ct);
    Task<UploadRecord?> Find(string uploadId, CancellationToken ct);
    Task<UploadRecord?> FindByDownloadKey(string downloadKey, CancellationToken ct);
    Task<byte[]?> Content(string uploadId, CancellationToken ct);

    /// <summary>The player's uploads stored at or after the given time (the daily upload limit).</summary>
    Task<int> CountSince(string playerId, long since, CancellationToken ct);

    /// <summary>
    /// Up to <paramref name="limit"/> ids of uploads stored before the given time that are not their uploader's current
    /// "avatarFileId", oldest first. Only the uploader's own data is looked at: a player can take no other player's upload
    /// as avatar.
    /// </summary>
    Task<IReadOnlyList<string>> UnusedBefore(long before, int limit, CancellationToken ct);

    /// <summary>
    /// Removes the upload when it is still stored before the given time and still nobody's avatar, judged by the deleting
    /// statement itself; false when it was kept or is gone already (another node's clean-up).
    /// </summary>
    Task<bool> DeleteIfUnused(string uploadId, long before, CancellationToken ct);

    /// <summary>
    /// Takes the named periodic job of uploads for this node at <paramref name="now"/>, unless some node took it after
    /// <paramref name="takenAfter"/>: of nodes that ask at once, one is answered true. The claim is the service flag
    /// "job:" + <paramref name="job"/>, whose value is the time of the latest round taken.
    /// </summary>
    Task<bool> TryClaimJob(string job, long now, long takenAfter, CancellationToken ct);
}
