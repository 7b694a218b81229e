using Velmora.Client.Util;
using Record = Velmora.Client.Platform.GSData;

namespace GameSparksKovel;

/// <summary>
/// <see cref="JsonValue"/> objects to backend data records, for the nested objects of an event's
/// attributes. The record has no boolean and no nested array, so those are refused with an error
/// that names the key, before anything is sent.
/// </summary>
public static class JSONGSDataConverter2
{
    public static Record GSData(JsonValue value)
    {
        if (value.IsNull) return new Record();
        if (!value.IsObject) throw new ArgumentException("data argument must be either null or a JSONObject of OBJECT type");
        var record = new Record();
        foreach (var (key, field) in value.Fields)
        {
            switch (field.Kind)
            {
                case JsonKind.Null: record.AddObjectList(key, []); break;
                case JsonKind.String: record.AddString(key, field.Text); break;
                case JsonKind.Number: record.AddNumber(key, ToInt32(field)); break;
                case JsonKind.Object: record.AddObject(key, GSData(field)); break;
                case JsonKind.Array: AddArray(record, key, field); break;
                default:
                    throw new NotSupportedException($"Incompatible type for LogEventRequest: {key} is of {field.Kind.UpperName()} type");
            }
        }
        return record;
    }

    private static void AddArray(Record record, string key, JsonValue array)
    {
        if (array.Count == 0) { record.AddStringList(key, []); return; }
        switch (array[0]!.Kind)
        {
            case JsonKind.String: record.AddStringList(key, BuildStringList(array)); break;
            case JsonKind.Number: record.AddNumberList(key, BuildNumberList(array)); break;
            case JsonKind.Object: record.AddObjectList(key, BuildObjectList(array, key)); break;
            case JsonKind.Array: throw new NotSupportedException($"Nested arrays are not supported yet: array found in array {key}");
            default:
                throw new NotSupportedException($"Incompatible type for LogEventRequest: {array[0]!.Kind.UpperName()} found in array {key}");
        }
    }

    public static List<string> BuildStringList(JsonValue array) => array.Elements.Select(e => e.AsString()).ToList();

    /// <summary>Every element as a 32-bit integer (like a number attribute), widened to 64 bits.</summary>
    public static List<long> BuildNumberList(JsonValue array) => array.Elements.Select(e => (long)ToInt32(e)).ToList();

    /// <summary>Each element printed as JSON text and read back as a record.</summary>
    public static List<Record> BuildObjectList(JsonValue array, string key = "") => array.Elements.Select(element =>
        element.IsObject || element.Kind == JsonKind.Baked
            ? Record.Parse(element.ToString())
            : throw new NotSupportedException($"Incompatible type for LogEventRequest: {element.Kind.UpperName()} found in array {key}"))
        .ToList();

    /// <summary>
    /// The number as the service's 32-bit number attribute: the low 32 bits of an integral number,
    /// otherwise the value truncated toward zero (2.9 is sent as 2).
    /// </summary>
    public static int ToInt32(JsonValue number)
    {
        if (!number.IsNumber) return 0;
        if (number.IsIntegral) return unchecked((int)number.Integer);
        var truncated = Math.Truncate(number.Number);
        return double.IsNaN(truncated) ? 0 : (int)Math.Clamp(truncated, int.MinValue, int.MaxValue);
    }
}
