/*
 * Stores uploaded files in uploads and the one-time permissions to send them in upload_slots. A
 * slot is added, found, and then claimed once by TryUseSlot; the file itself is a separate Add, so
 * a caller that needs both to stand or fall together runs them in one transaction. Clean-up lists
 * candidates with UnusedBefore and removes them one at a time with DeleteIfUnused. TryClaimJob
 * lets one of several nodes take a periodic job.
 */
using System.Globalization;
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlUploadStore(SqlSession session) : IUploadStore
{
    /// <summary>
    /// The aliases must match the property names of UploadSlotRecord, by which Dapper fills it.
    /// </summary>
    private const string SelectSlot =
        "SELECT token_hash AS TokenHash, player_id AS PlayerId, upload_data AS UploadData, created_at AS CreatedAt, expires_at AS ExpiresAt, " +
        "used_at AS UsedAt FROM upload_slots";

    /// <summary>
    /// Leaves out the content column, so looking up a file's details does not load its bytes;
    /// Content reads those.
    /// </summary>
    private const string SelectUpload =
        "SELECT id AS Id, player_id AS PlayerId, file_name AS FileName, orig_file_name AS OrigFileName, content_type AS ContentType, " +
        "download_key AS DownloadKey, size AS Size, created_at AS CreatedAt FROM uploads";

    public Task AddSlot(UploadSlotRecord slot, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO upload_slots (token_hash, player_id, upload_data, created_at, expires_at, used_at)
            VALUES (@TokenHash, @PlayerId, @UploadData, @CreatedAt, @ExpiresAt, NULL)
            """, slot, t, cancellationToken: ct)), ct);

    public Task<UploadSlotRecord?> FindSlot(string tokenHash, CancellationToken ct) =>
        session.Run(async (c, t) => await c.QuerySingleOrDefaultAsync<UploadSlotRecord>(new CommandDefinition(
            $"{SelectSlot} WHERE token_hash = @tokenHash", new { tokenHash }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Check and mark are one UPDATE, so of two calls for the same slot only one changes the row
    /// and gets true. The expiry is exclusive: a slot expiring at 500 can be used at 499 but not at
    /// 500.
    /// </summary>
    public Task<bool> TryUseSlot(string tokenHash, long now, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            "UPDATE upload_slots SET used_at = @now WHERE token_hash = @tokenHash AND used_at IS NULL AND expires_at > @now",
            new { tokenHash, now }, t, cancellationToken: ct)) == 1, ct);

    /// <summary>
    /// Removes used and unused slots alike; only the expiry counts.
    /// </summary>
    public Task<int> DeleteSlotsExpiredBefore(long before, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM upload_slots WHERE expires_at < @before", new { before }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// The parameters are listed by hand because the bytes come apart from the record and must be
    /// bound in the same statement.
    /// </summary>
    public Task Add(UploadRecord upload, byte[] content, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO uploads (id, player_id, file_name, orig_file_name, content_type, download_key, size, created_at, content)
            VALUES (@Id, @PlayerId, @FileName, @OrigFileName, @ContentType, @DownloadKey, @Size, @CreatedAt, @content)
            """,
            new
            {
                upload.Id, upload.PlayerId, upload.FileName, upload.OrigFileName, upload.ContentType, upload.DownloadKey, upload.Size,
                upload.CreatedAt, content,
            }, t, cancellationToken: ct)), ct);

    public Task<UploadRecord?> Find(string uploadId, CancellationToken ct) =>
        session.Run(async (c, t) => await c.QuerySingleOrDefaultAsync<UploadRecord>(new CommandDefinition(
            $"{SelectUpload} WHERE id = @uploadId", new { uploadId }, t, cancellationToken: ct)), ct);

    public Task<UploadRecord?> FindByDownloadKey(string downloadKey, CancellationToken ct) =>
        session.Run(async (c, t) => await c.QuerySingleOrDefaultAsync<UploadRecord>(new CommandDefinition(
            $"{SelectUpload} WHERE download_key = @downloadKey", new { downloadKey }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Null when no upload has this id.
    /// </summary>
    public Task<byte[]?> Content(string uploadId, CancellationToken ct) =>
        session.Run(async (c, t) => await c.QuerySingleOrDefaultAsync<byte[]?>(new CommandDefinition(
            "SELECT content FROM uploads WHERE id = @uploadId", new { uploadId }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// The bound is inclusive: an upload created exactly at since is counted.
    /// </summary>
    public Task<int> CountSince(string playerId, long since, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteScalarAsync<int>(new CommandDefinition(
            "SELECT COUNT(*) FROM uploads WHERE player_id = @playerId AND created_at >= @since", new { playerId, since }, t,
            cancellationToken: ct)), ct);

    // The quoted id anywhere in the uploader's data counts as in use: a current "avatarFileId" always holds it so (ids are
    // plain letters and digits, which JSON writes unescaped), and a stray match only keeps a file longer, never removes a
    // shown one. One player's row, found by its key, rather than a JSON path that the two databases spell differently.
    private const string Unused =
        "created_at < @before AND NOT EXISTS (SELECT 1 FROM player_data p WHERE p.player_id = uploads.player_id " +
        "AND p.data LIKE '%\"' || uploads.id || '\"%')";

    /// <summary>
    /// Oldest first, with the id settling equal times, so a limited batch takes the longest kept
    /// files. The result is only a list of candidates, as a player's data may change after it is
    /// read.
    /// </summary>
    public Task<IReadOnlyList<string>> UnusedBefore(long before, int limit, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<string>)(await c.QueryAsync<string>(new CommandDefinition(
            $"SELECT id FROM uploads WHERE {Unused} ORDER BY created_at, id LIMIT @limit", new { before, limit }, t,
            cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// Tests the unused condition again inside the DELETE, so a file taken into use since it was
    /// listed stays. False means it was kept or was already gone.
    /// </summary>
    public Task<bool> DeleteIfUnused(string uploadId, long before, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            $"DELETE FROM uploads WHERE id = @uploadId AND {Unused}", new { uploadId, before }, t, cancellationToken: ct)) == 1, ct);

    // the claim is a row of service_flags: the conditional upsert is one write that both databases serialise per row, so two
    // nodes asking at once cannot both see the old claim and both take the job
    public const string JobFlagPrefix = "job:";

    /// <summary>
    /// One changed row means the claim was won, by inserting the first row or replacing an old one.
    /// With takenAfter 400, a claim stamped 400 is replaced and one stamped 401 holds, giving zero
    /// rows and false. Only updated_at decides; value is the same time as text. Callers pass a
    /// takenAfter earlier than now, or a fresh claim could be taken again at once.
    /// </summary>
    public Task<bool> TryClaimJob(string job, long now, long takenAfter, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO service_flags (name, value, updated_at) VALUES (@name, @value, @now)
            ON CONFLICT (name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
            WHERE service_flags.updated_at <= @takenAfter
            """, new { name = JobFlagPrefix + job, value = now.ToString(CultureInfo.InvariantCulture), now, takenAfter }, t, cancellationToken: ct)) == 1, ct);
}
