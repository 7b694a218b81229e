using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Velmora.Server.Files;

/// <summary>
/// The HTTP side of uploads: a multipart POST with the field "file" to a one-shot address, and the GET of a stored file by
/// its download key. Refusals answer an HTTP error with a JSON body {"error": CODE}; nothing of a refused upload is kept.
/// </summary>
internal static class UploadEndpoints
{
    // room for the multipart boundaries and part headers around a file of the largest size
    private const int MultipartAllowance = 64 * 1024;
    private const int MaxBoundaryLength = 70;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(FileUploads.UploadPathPrefix + "{token}", Receive);
        app.MapGet(FileUploads.DownloadPathPrefix + "{key}", Serve);
    }

    private static async Task<IResult> Receive(string token, HttpContext http, FileUploads uploads, UploadSettings settings, CancellationToken ct)
    {
        // a dead address is refused before a byte of the body is read
        if (await uploads.RefusalOf(token, ct) is { } refusal) return Refusal(refusal);

        var bodyLimit = settings.MaxUploadBytes + MultipartAllowance;
        if (http.Request.ContentLength > bodyLimit) return Refusal(UploadOutcome.TooLarge);
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = bodyLimit;

        if (!MediaTypeHeaderValue.TryParse(http.Request.ContentType, out var mediaType)
            || !mediaType.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase)
            || HeaderUtilities.RemoveQuotes(mediaType.Boundary).Value is not { Length: > 0 and <= MaxBoundaryLength } boundary)
            return Error(StatusCodes.Status400BadRequest, "MALFORMED");

        byte[]? file;
        string? fileName;
        try
        {
            (file, fileName) = await ReadFileField(new MultipartReader(boundary, http.Request.Body) { BodyLengthLimit = bodyLimit },
                settings.MaxUploadBytes, ct);
        }
        catch (FileTooLargeException)
        {
            return Refusal(UploadOutcome.TooLarge);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Refusal(UploadOutcome.TooLarge);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return Error(StatusCodes.Status400BadRequest, "MALFORMED");
        }
        if (file is null) return Error(StatusCodes.Status400BadRequest, "REQUIRED");

        var (outcome, upload) = await uploads.Receive(token, fileName, file, ct);
        return upload is null ? Refusal(outcome) : Results.Json(new { uploadId = upload.Id });
    }

    /// <summary>The bytes of the part named "file", read no further than the size limit; other parts are skipped.</summary>
    private static async Task<(byte[]? File, string? FileName)> ReadFileField(MultipartReader reader, long maxBytes, CancellationToken ct)
    {
        byte[]? file = null;
        string? fileName = null;
        while (await reader.ReadNextSectionAsync(ct) is { } section)
        {
            if (file is not null
                || !ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition)
                || !disposition.IsFileDisposition()
                || HeaderUtilities.RemoveQuotes(disposition.Name).Value != "file")
            {
                await section.Body.CopyToAsync(Stream.Null, ct);
                continue;
            }
            fileName = disposition.FileNameStar.HasValue ? disposition.FileNameStar.Value : HeaderUtilities.RemoveQuotes(disposition.FileName).Value;
            file = await ReadAtMost(section.Body, maxBytes, ct);
        }
        return (file, fileName);
    }

    private static async Task<byte[]> ReadAtMost(Stream body, long maxBytes, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new FileTooLargeException();
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static async Task<IResult> Serve(string key, HttpContext http, FileUploads uploads, CancellationToken ct)
    {
        if (await uploads.Download(key, ct) is not { } found) return Results.NotFound();
        var (upload, content) = found;
        // the type is the one the service found in the bytes; browsers are told not to guess another
        http.Response.Headers.XContentTypeOptions = "nosniff";
        http.Response.Headers.CacheControl = "private, max-age=86400";
        return Results.File(content, upload.ContentType, upload.FileName);
    }

    private static IResult Refusal(UploadOutcome outcome) => outcome switch
    {
        UploadOutcome.UnknownAddress => Error(StatusCodes.Status404NotFound, "NOT_FOUND"),
        UploadOutcome.AddressUsed => Error(StatusCodes.Status410Gone, "USED"),
        UploadOutcome.AddressExpired => Error(StatusCodes.Status410Gone, "EXPIRED"),
        UploadOutcome.NotAPicture => Error(StatusCodes.Status415UnsupportedMediaType, "NOT_PNG_OR_JPEG"),
        UploadOutcome.TooLarge => Error(StatusCodes.Status413PayloadTooLarge, "TOO_LARGE"),
        UploadOutcome.TooManyUploads => Error(StatusCodes.Status429TooManyRequests, "TOO_MANY_UPLOADS"),
        _ => Error(StatusCodes.Status500InternalServerError, "INTERNAL"),
    };

    private static IResult Error(int status, string code) => Results.Json(new { error = code }, statusCode: status);

    private sealed class FileTooLargeException : Exception;
}
