using System.Collections;
using System.Text.Json;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Frames;

namespace GameSparksKovel;

/// <summary>Backend data records to <see cref="JsonValue"/>: how answers and messages reach the game.</summary>
public static class JSONGSDataConverter
{
    /// <summary>The record as a JSON object; a missing record is an empty NULL value.</summary>
    public static JsonValue JSONObject(GSData? record) =>
        record is null ? JsonValue.Null() : ObjectToJSON(record) ?? JsonValue.Null();

    /// <summary>
    /// A whole answer or pushed message, read as the backend client's record of it and converted like
    /// an answer's script data, so a null under a key is left out and a whole number is integral
    /// wherever the game reads backend data.
    /// </summary>
    public static JsonValue FrameToJSON(Frame frame) =>
        JSONObject(GSData.FromJson(JsonSerializer.SerializeToNode(frame, FrameCodec.Options)!.AsObject()));

    /// <summary>
    /// One value by its runtime type. A null gives no value, so the key or element holding it is
    /// left out. A whole double becomes an integral number: the backend client delivers every
    /// number as a double, and ids and timestamps must come out as integers.
    /// </summary>
    public static JsonValue? ObjectToJSON(object? value) => value switch
    {
        null => null,
        bool b => JsonValue.Of(b),
        string s => JsonValue.Of(s),
        double d => Number(d),
        // records built in the client hold the numbers as they were added
        int i => JsonValue.Of(i),
        long l => JsonValue.Of(l),
        float f => Number(f),
        GSData record => Map(record.BaseData),
        IEnumerable<KeyValuePair<string, object?>> map => Map(map),
        IDictionary map => Map(map.Keys.Cast<object>().Select(k => new KeyValuePair<string, object?>(k.ToString()!, map[k]))),
        IEnumerable list => List(list),
        _ => throw new NotSupportedException("Unhandler GSData conversion type: " + value.GetType().FullName),
    };

    private static JsonValue Number(double d) =>
        d % 1 == 0 && d >= long.MinValue && d <= long.MaxValue ? JsonValue.Of((long)d) : JsonValue.Of(d);

    private static JsonValue Map(IEnumerable<KeyValuePair<string, object?>> map)
    {
        var json = JsonValue.Object();
        foreach (var (key, item) in map)
            if (ObjectToJSON(item) is { } converted) json.SetField(key, converted);
        return json;
    }

    private static JsonValue List(IEnumerable list)
    {
        var json = JsonValue.Array();
        foreach (var item in list)
            if (ObjectToJSON(item) is { } converted) json.Add(converted);
        return json;
    }
}
