using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Protocol.Frames;

/// <summary>
/// Reads and writes frames with System.Text.Json: "@class" is the type discriminator,
/// properties are camelCase, nulls are left out.
/// </summary>
public static class FrameCodec
{
    /// <summary>The serializer options every frame is read and written with.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            // a client may write "@class" after other keys
            AllowOutOfOrderMetadataProperties = true,
            RespectNullableAnnotations = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddFrameTypes } },
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private static void AddFrameTypes(JsonTypeInfo info)
    {
        if (info.Type != typeof(Frame)) return;
        var polymorphism = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = "@class",
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var type in FrameTypes.All)
            polymorphism.DerivedTypes.Add(new JsonDerivedType(type, FrameTypes.NameOf(type)));
        info.PolymorphismOptions = polymorphism;
    }

    /// <summary>The frame as compact UTF-8 JSON, "@class" first.</summary>
    public static byte[] Serialize(Frame frame) => JsonSerializer.SerializeToUtf8Bytes(frame, Options);

    /// <summary>The frame as compact JSON text, "@class" first.</summary>
    public static string SerializeToString(Frame frame) => JsonSerializer.Serialize(frame, Options);

    /// <summary>Writes the frame to a writer (for pooled buffers).</summary>
    public static void Serialize(Utf8JsonWriter writer, Frame frame) => JsonSerializer.Serialize(writer, frame, Options);

    /// <summary>Reads a frame; throws <see cref="JsonException"/> when it is none (use <see cref="Read"/> to learn why).</summary>
    public static Frame Deserialize(ReadOnlySpan<byte> utf8Json) =>
        JsonSerializer.Deserialize<Frame>(utf8Json, Options) ?? throw new JsonException("null is no frame");

    /// <summary>Reads a frame from JSON text; throws <see cref="JsonException"/> when it is none.</summary>
    public static Frame Deserialize(string json) => Deserialize(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Reads a frame and, when it is none, says why as an error object with the frame's
    /// "@class" and "requestId" as far as they could be read.
    /// </summary>
    public static FrameReadResult Read(ReadOnlySpan<byte> utf8Json)
    {
        try
        {
            return new FrameReadResult(Deserialize(utf8Json), null, null, null);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return Diagnose(utf8Json, e);
        }
    }

    private static FrameReadResult Diagnose(ReadOnlySpan<byte> utf8Json, Exception failure)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(utf8Json) as JsonObject;
        }
        catch (JsonException)
        {
            var (className, requestId) = ScanHeader(utf8Json);
            return Failed(className, requestId, ErrorFields.Frame, ErrorCodes.Malformed);
        }
        if (root is null) return Failed(null, null, ErrorFields.Frame, ErrorCodes.Malformed);

        var name = root["@class"] is JsonValue c && c.TryGetValue(out string? s) ? s : null;
        var id = root["requestId"] is JsonValue r && r.TryGetValue(out string? rs) ? rs : null;
        if (name is null) return Failed(null, id, ErrorFields.Class, ErrorCodes.Required);
        var type = FrameTypes.TypeOf(name);
        if (type is null) return Failed(name, id, ErrorFields.Class, ErrorCodes.Unknown);

        var errors = new Dictionary<string, string>();
        var info = Options.GetTypeInfo(type);
        foreach (var property in info.Properties)
            if (property.IsRequired && (!root.TryGetPropertyValue(property.Name, out var value) || value is null))
                errors[property.Name] = ErrorCodes.Required;
        if (errors.Count == 0)
        {
            // STJ names the failing member in the path ("$.userName" or "$.challenge.challengeId")
            var field = failure is JsonException { Path: { Length: > 2 } path } ? FieldOfPath(path) : ErrorFields.Frame;
            errors[field] = ErrorCodes.Invalid;
        }
        return new FrameReadResult(null, name, id, errors);
    }

    private static string FieldOfPath(string path)
    {
        var field = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;
        var end = field.IndexOfAny(['.', '[']);
        return end > 0 ? field[..end] : field;
    }

    private static FrameReadResult Failed(string? className, string? requestId, string field, string code) =>
        new(null, className, requestId, new Dictionary<string, string> { [field] = code });

    /// <summary>
    /// The top-level "@class" and "requestId" of a frame that is cut off or broken after them, so
    /// that even an oversize or malformed frame gets an answer the client can match.
    /// </summary>
    public static (string? ClassName, string? RequestId) ScanHeader(ReadOnlySpan<byte> utf8Json)
    {
        string? className = null, requestId = null;
        var reader = new Utf8JsonReader(utf8Json, isFinalBlock: false, state: default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return (null, null);
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0) break;
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1) continue;
                var isClass = reader.ValueTextEquals("@class"u8);
                var isId = reader.ValueTextEquals("requestId"u8);
                if (!reader.Read()) break;
                if (reader.TokenType == JsonTokenType.String)
                {
                    if (isClass) className = reader.GetString();
                    else if (isId) requestId = reader.GetString();
                }
                else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && !reader.TrySkip())
                    break;
                if (className is not null && requestId is not null) break;
            }
        }
        catch (JsonException)
        {
            // what was read before the break is still worth answering with
        }
        return (className, requestId);
    }
}

/// <summary>
/// The outcome of <see cref="FrameCodec.Read"/>: either <see cref="Frame"/>, or the error
/// object to answer with and what could be read of the frame's "@class" and "requestId".
/// </summary>
/// <param name="Frame">The frame read, or null when it could not be read.</param>
/// <param name="ClassName">The frame's "@class", when readable.</param>
/// <param name="RequestId">The frame's "requestId", when readable.</param>
/// <param name="Error">Why the frame could not be read (field → code).</param>
public sealed record FrameReadResult(Frame? Frame, string? ClassName, string? RequestId, Dictionary<string, string>? Error);
