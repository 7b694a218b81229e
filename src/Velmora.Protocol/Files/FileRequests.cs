using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;

namespace Velmora.Protocol.Files;

/// <summary>Asks for a one-shot address to upload one file to (multipart POST, field "file").</summary>
public sealed record GetUploadUrlRequest : Request<GetUploadUrlResponse>
{
    /// <summary>Data to keep with the upload.</summary>
    public JsonObject? UploadData { get; init; }
}

/// <summary>The answer to <see cref="GetUploadUrlRequest"/>.</summary>
public sealed record GetUploadUrlResponse : Response
{
    /// <summary>The upload address.</summary>
    public string? Url { get; init; }
}

/// <summary>Asks for the download address of an uploaded file.</summary>
public sealed record GetUploadedRequest : Request<GetUploadedResponse>
{
    /// <summary>The upload's id.</summary>
    public required string UploadId { get; init; }
}

/// <summary>The answer to <see cref="GetUploadedRequest"/>; {"uploadId":"INVALID"} for an unknown id.</summary>
public sealed record GetUploadedResponse : Response
{
    /// <summary>A signed download address.</summary>
    public string? Url { get; init; }
    /// <summary>The file's size in bytes.</summary>
    public long? Size { get; init; }
}

/// <summary>Asks for the download address of a named downloadable (a question picture).</summary>
public sealed record GetDownloadableRequest : Request<GetDownloadableResponse>
{
    /// <summary>The downloadable's short code.</summary>
    public required string ShortCode { get; init; }
}

/// <summary>The answer to <see cref="GetDownloadableRequest"/>; {"shortCode":"INVALID"} for an unknown one.</summary>
public sealed record GetDownloadableResponse : Response
{
    /// <summary>A signed download address.</summary>
    public string? Url { get; init; }
    /// <summary>The file's size in bytes.</summary>
    public long? Size { get; init; }
}
