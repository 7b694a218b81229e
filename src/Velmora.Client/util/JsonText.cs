/*
 * Converts between JSON text and JsonValue trees by recursive descent in both directions. Reading
 * encodes a string to UTF-8, moves one Utf8JsonReader through it and builds the tree from the
 * tokens. Writing walks the tree and switches on each value's kind, sending the output to a
 * Utf8JsonWriter. No state is kept between calls except the fixed reader options.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Velmora.Client.Util;

/// <summary>
/// JSON text ⇄ <see cref="JsonValue"/> with System.Text.Json's reader and writer. A number is
/// integral when its literal is an integer that fits 64 bits; otherwise it is a floating number.
/// </summary>
public static class JsonText
{
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonValue Read(string json) => Read(Encoding.UTF8.GetBytes(json));

    public static JsonValue Read(ReadOnlySpan<byte> utf8Json)
    {
        var reader = new Utf8JsonReader(utf8Json, ReaderOptions);
        if (!reader.Read()) throw new JsonException("empty JSON text");
        var value = ReadValue(ref reader);
        // The reader must be exhausted here; trailing whitespace and comments pass because the
        // reader skips them.
        if (reader.Read()) throw new JsonException("text after the JSON value");
        return value;
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read reaches what follows. The reader is a struct, so without ref a nested call would
    /// advance only a copy.
    /// </summary>
    private static JsonValue ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return JsonValue.Null();
            case JsonTokenType.True: return JsonValue.Of(true);
            case JsonTokenType.False: return JsonValue.Of(false);
            case JsonTokenType.String: return JsonValue.Of(reader.GetString()!);
            case JsonTokenType.Number:
                // 5 becomes integral; 5.0, 1e3 and 9223372036854775808 fail the 64-bit parse and
                // become floating.
                return reader.TryGetInt64(out var integer) ? JsonValue.Of(integer) : JsonValue.Of(reader.GetDouble());
            case JsonTokenType.StartArray:
                var array = JsonValue.Array();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) array.Add(ReadValue(ref reader));
                return array;
            case JsonTokenType.StartObject:
                var obj = JsonValue.Object();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    // A repeated key keeps its first position but takes the last value:
                    // {"a":1,"b":2,"a":3} gives a=3, b=2.
                    obj.SetField(key, ReadValue(ref reader));
                }
                return obj;
            default:
                throw new JsonException($"unexpected token {reader.TokenType}");
        }
    }

    public static string Write(JsonValue value, bool indented)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it, so the block must end before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented, SkipValidation = false }))
            Write(writer, value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static void Write(Utf8JsonWriter writer, JsonValue value)
    {
        switch (value.Kind)
        {
            case JsonKind.Null: writer.WriteNullValue(); break;
            case JsonKind.Bool: writer.WriteBooleanValue(value.Bool); break;
            case JsonKind.String: writer.WriteStringValue(value.Text); break;
            case JsonKind.Number:
                // Integers skip the double, which would turn 9007199254740993 into
                // 9007199254740992. A floating 1.0 is written as 1 and so reads back as integral.
                if (value.IsIntegral) writer.WriteNumberValue(value.Integer);
                // JSON has no NaN or infinity; an impossible number goes out as null rather than as broken text
                else if (double.IsFinite(value.Number)) writer.WriteNumberValue(value.Number);
                else writer.WriteNullValue();
                break;
            // The writer checks that the text is valid JSON and throws if not; it keeps its own
            // layout even in indented output.
            case JsonKind.Baked: writer.WriteRawValue(value.Text); break;
            case JsonKind.Array:
                writer.WriteStartArray();
                foreach (var element in value.Elements) Write(writer, element);
                writer.WriteEndArray();
                break;
            case JsonKind.Object:
                writer.WriteStartObject();
                foreach (var (key, field) in value.Fields)
                {
                    writer.WritePropertyName(key);
                    Write(writer, field);
                }
                writer.WriteEndObject();
                break;
        }
    }
}
