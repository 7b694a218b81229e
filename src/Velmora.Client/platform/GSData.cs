using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Client.Platform;

/// <summary>
/// The backend client's typed data record: string keys in insertion order, holding strings,
/// numbers, nested records, and lists of strings, numbers or records. Records read from the wire
/// hold every number as a double (as the service's clients always have), booleans as booleans,
/// nested objects as records and arrays as lists of values.
/// </summary>
public sealed class GSData
{
    private readonly OrderedDictionary<string, object?> data = [];

    /// <summary>The underlying map, in insertion order.</summary>
    public IReadOnlyDictionary<string, object?> BaseData => data;

    public bool ContainsKey(string key) => data.ContainsKey(key);

    public GSData AddString(string key, string value) => Put(key, value);
    public GSData AddNumber(string key, int value) => Put(key, value);
    public GSData AddNumber(string key, long value) => Put(key, value);
    public GSData AddNumber(string key, double value) => Put(key, value);
    public GSData AddObject(string key, GSData value) => Put(key, value);
    public GSData AddStringList(string key, List<string> value) => Put(key, value);
    public GSData AddNumberList(string key, List<int> value) => Put(key, value);
    public GSData AddNumberList(string key, List<long> value) => Put(key, value);
    public GSData AddObjectList(string key, List<GSData> value) => Put(key, value);

    public string? GetString(string key) => data.GetValueOrDefault(key) as string;

    public double? GetNumber(string key) => data.GetValueOrDefault(key) switch
    {
        double d => d,
        int i => i,
        long l => l,
        _ => null,
    };

    public GSData? GetGSData(string key) => data.GetValueOrDefault(key) as GSData;

    public object? Get(string key) => data.GetValueOrDefault(key);

    /// <summary>The record as a JSON object for the wire.</summary>
    public JsonObject ToJsonObject()
    {
        var json = new JsonObject();
        foreach (var (key, value) in data) json[key] = ToNode(value);
        return json;
    }

    /// <summary>Compact JSON text.</summary>
    public string JSON => ToJsonObject().ToJsonString();

    public override string ToString() => JSON;

    /// <summary>A record from a JSON object of the wire (numbers become doubles).</summary>
    public static GSData FromJson(JsonObject json)
    {
        var record = new GSData();
        foreach (var (key, node) in json) record.data[key] = FromNode(node);
        return record;
    }

    /// <summary>A record from JSON object text; throws <see cref="JsonException"/> when the text is no object.</summary>
    public static GSData Parse(string json) =>
        JsonNode.Parse(json) is JsonObject obj ? FromJson(obj) : throw new JsonException("a data record must be a JSON object");

    private GSData Put(string key, object? value)
    {
        data[key] = value;
        return this;
    }

    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => double.IsFinite(d) ? JsonValue.Create(d) : null,
        GSData record => record.ToJsonObject(),
        System.Collections.IEnumerable list => new JsonArray(list.Cast<object?>().Select(ToNode).ToArray()),
        _ => throw new NotSupportedException("A data record cannot hold " + value.GetType().FullName),
    };

    private static object? FromNode(JsonNode? node) => node switch
    {
        null => null,
        JsonObject obj => FromJson(obj),
        JsonArray array => array.Select(FromNode).ToList(),
        JsonValue value => value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number => double.Parse(value.ToJsonString(), CultureInfo.InvariantCulture),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        },
        _ => null,
    };
}
