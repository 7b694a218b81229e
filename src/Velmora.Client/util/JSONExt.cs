namespace Velmora.Client.Util;

/// <summary>
/// Reads of player and answer data with a default. Each read first stores the default under a
/// missing key, so after the first read the key exists locally with its default (it is never sent
/// unless written later). A key holding another kind than asked reads as the default and is left alone.
/// </summary>
public static class JSONExt
{
    public static string LoadStringValue(this JsonValue? data, string fieldID, string defaultValue) =>
        Load(data, fieldID, defaultValue).AsString(defaultValue);

    /// <summary>The integer of an integral number, otherwise the number truncated toward zero.</summary>
    public static int LoadIntValue(this JsonValue? data, string fieldID, int defaultValue) =>
        Load(data, fieldID, defaultValue).AsInt(defaultValue);

    public static long LoadLongValue(this JsonValue? data, string fieldID, long defaultValue) =>
        Load(data, fieldID, defaultValue).AsLong(defaultValue);

    public static float LoadFloatValue(this JsonValue? data, string fieldID, float defaultValue) =>
        Load(data, fieldID, (double)defaultValue).AsFloat(defaultValue);

    public static bool LoadBoolValue(this JsonValue? data, string fieldID, bool defaultValue) =>
        Load(data, fieldID, defaultValue).AsBool(defaultValue);

    /// <summary>The field's value; a missing key gets an empty NULL value.</summary>
    public static JsonValue LoadJSONValue(this JsonValue? data, string fieldID) => Load(data, fieldID, JsonValue.Null());

    /// <summary>The field's value; a missing key gets <paramref name="defaultValue"/> itself.</summary>
    public static JsonValue LoadJSONValue(this JsonValue? data, string fieldID, JsonValue defaultValue) =>
        Load(data, fieldID, defaultValue);

    private static JsonValue Load(JsonValue? data, string fieldID, JsonValue defaultValue)
    {
        // without an object to hold it the default is only returned: there is nowhere to write it
        if (data is null || !(data.IsObject || data.IsNull)) return defaultValue;
        var value = data.GetField(fieldID);
        if (value is not null) return value;
        data.SetField(fieldID, defaultValue);
        return defaultValue;
    }
}
