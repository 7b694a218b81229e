namespace Velmora.Protocol.Frames;

/// <summary>
/// The answer to a frame the service could not read as any request (malformed JSON, an unknown
/// "@class", an oversize frame). It echoes the frame's "requestId" when one could be read.
/// </summary>
public sealed record ErrorResponse : Response;
