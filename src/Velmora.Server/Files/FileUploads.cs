using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Velmora.Protocol.Messages;
using Velmora.Server.Accounts;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Files;

/// <summary>How an upload through a one-shot address ended.</summary>
public enum UploadOutcome { Stored, UnknownAddress, AddressUsed, AddressExpired, NotAPicture, TooLarge, TooManyUploads }

/// <summary>
/// Players' uploads. An upload address carries 256 random bits, is bound to the player who asked for it, expires, and takes
/// one file; the store keeps only the hash of its secret. A file is kept only when its bytes are a whole PNG or JPEG
/// picture, and then re-encoded without its metadata (<see cref="UploadedPicture"/>), under a name of the service's own
/// making, in the database (so every node serves it). It is then downloaded by a second random key, never by its upload
/// id, which players see in each other's data. Uploads nobody shows are removed after a while (<see cref="UploadCleanup"/>).
/// </summary>
public sealed class FileUploads(IStore store, IMessagePush push, ServiceAddress address, UploadSettings settings, TimeProvider time,
    ILogger<FileUploads> logger)
{
    public const string UploadPathPrefix = "/uploads/";
    public const string DownloadPathPrefix = "/uploaded/";
    private const long Day = 86_400_000;
    private const string UploadsKind = "uploads";
    private const int MaxUploadDataChars = 4096;
    private const int MaxOrigFileNameChars = 200;
    // a decoded picture takes up to 16 MB: a burst of uploads decodes a few at a time rather than all at once
    private readonly SemaphoreSlim decoding = new(Math.Max(2, Environment.ProcessorCount / 2));

    /// <summary>A new upload address for the player; null when they stored their day's uploads already.</summary>
    public async Task<string?> IssueAddress(Player player, JsonObject? uploadData, CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (await store.Uploads.CountSince(player.Id, now - Day, ct) >= settings.MaxUploadsPerDay) return null;
        await store.Uploads.DeleteSlotsExpiredBefore(now - Day, ct);
        var token = NewSecret();
        var data = uploadData?.ToJsonString();
        await store.Uploads.AddSlot(new UploadSlotRecord
        {
            TokenHash = Hash(token), PlayerId = player.Id, UploadData = data is { Length: <= MaxUploadDataChars } ? data : null,
            CreatedAt = now, ExpiresAt = now + (long)TimeSpan.FromMinutes(settings.UploadUrlMinutes).TotalMilliseconds,
        }, ct);
        return address.Of(UploadPathPrefix + token);
    }

    /// <summary>Why the address cannot take a file now, or null when it can; asked before the body is read, so a dead address costs no upload.</summary>
    public async Task<UploadOutcome?> RefusalOf(string token, CancellationToken ct)
    {
        if (!LooksLikeSecret(token) || await store.Uploads.FindSlot(Hash(token), ct) is not { } slot) return UploadOutcome.UnknownAddress;
        if (slot.UsedAt is not null) return UploadOutcome.AddressUsed;
        return slot.ExpiresAt <= time.GetUtcNow().ToUnixTimeMilliseconds() ? UploadOutcome.AddressExpired : null;
    }

    /// <summary>Checks and stores a file that came through the address, then tells the uploader with "UploadCompleteMessage".</summary>
    public async Task<(UploadOutcome Outcome, UploadRecord? Upload)> Receive(string token, string? clientFileName, byte[] bytes, CancellationToken ct)
    {
        if (await RefusalOf(token, ct) is { } refusal) return (refusal, null);
        if (bytes.LongLength > settings.MaxUploadBytes) return (UploadOutcome.TooLarge, null);
        UploadedPicture? picture;
        await decoding.WaitAsync(ct);
        try
        {
            picture = UploadedPicture.Inspect(bytes, settings.MaxPictureSide);
        }
        finally
        {
            decoding.Release();
        }
        if (picture is null) return (UploadOutcome.NotAPicture, null);

        var hash = Hash(token);
        var id = "U" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var (outcome, upload) = await store.InTransaction(async (scope, c) =>
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            if (await scope.Uploads.FindSlot(hash, c) is not { } slot) return (UploadOutcome.UnknownAddress, (UploadRecord?)null);
            // the limit is counted again here: addresses asked for in a row all passed the count when they were handed out;
            // holding the player's uploads first makes uploads arriving at once, on any node, count one after the other
            await scope.Limits.Hold(UploadsKind, slot.PlayerId, now, c);
            if (await scope.Uploads.CountSince(slot.PlayerId, now - Day, c) >= settings.MaxUploadsPerDay) return (UploadOutcome.TooManyUploads, null);
            // the claim of the slot is the write that decides a race of two uploads through one address
            if (!await scope.Uploads.TryUseSlot(hash, now, c))
                return (slot.UsedAt is null && slot.ExpiresAt <= now ? UploadOutcome.AddressExpired : UploadOutcome.AddressUsed, null);
            var record = new UploadRecord
            {
                Id = id, PlayerId = slot.PlayerId, FileName = id + picture.Extension, OrigFileName = OrigFileName(clientFileName, picture),
                ContentType = picture.ContentType, DownloadKey = NewSecret(), Size = picture.Content.LongLength, CreatedAt = now,
            };
            // the picture drawn anew, never the bytes as sent: those may carry where and with what the photo was taken
            await scope.Uploads.Add(record, picture.Content, c);
            return (UploadOutcome.Stored, record);
        }, ct);

        if (upload is not null) await Announce(upload, ct);
        return (outcome, upload);
    }

    /// <summary>An upload and its download address; null for an id that names none.</summary>
    public async Task<(UploadRecord Upload, string Url)?> Find(string? uploadId, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(uploadId) || uploadId.Length > 64) return null;
        return await store.Uploads.Find(uploadId, ct) is { } upload ? (upload, address.Of(DownloadPathPrefix + upload.DownloadKey)) : null;
    }

    /// <summary>The file behind a download key; null for a key that names none.</summary>
    public async Task<(UploadRecord Upload, byte[] Content)?> Download(string key, CancellationToken ct)
    {
        if (!LooksLikeSecret(key) || await store.Uploads.FindByDownloadKey(key, ct) is not { } upload) return null;
        return await store.Uploads.Content(upload.Id, ct) is { } content ? (upload, content) : null;
    }

    private async Task Announce(UploadRecord upload, CancellationToken ct)
    {
        try
        {
            await push.Push(upload.PlayerId, new UploadCompleteMessage
            {
                UploadId = upload.Id,
                UploadData = new UploadData { FileName = upload.FileName, PlayerId = upload.PlayerId, OrigFileName = upload.OrigFileName },
            }, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // the file is stored and its id stands; a client that missed the message uploads again
            logger.LogWarning(e, "the upload-complete message of {Upload} could not be sent", upload.Id);
        }
    }

    /// <summary>
    /// The name the client gave, echoed so that it recognises its own upload; reduced to a plain name of printable
    /// characters, since it is data and never a path.
    /// </summary>
    private static string OrigFileName(string? given, UploadedPicture picture)
    {
        var name = (given ?? "").Trim().Trim('"');
        name = name[(name.LastIndexOfAny(['/', '\\']) + 1)..];
        var plain = new StringBuilder(name.Length);
        foreach (var c in name.Where(c => !char.IsControl(c) && c is not ('\u2028' or '\u2029'))) plain.Append(c);
        name = plain.ToString();
        if (name.Length > MaxOrigFileNameChars) name = name[..MaxOrigFileNameChars];
        return name.Length > 0 ? name : "upload" + picture.Extension;
    }

    private static string NewSecret() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    private static bool LooksLikeSecret(string text) =>
        text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
