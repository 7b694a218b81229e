/*
 * Fetches single fields out of parsed JSON for the readers of the data files. Each method returns
 * the typed value, or null after adding a fault, so callers can go on and collect further faults
 * instead of stopping. A null result therefore means "already reported", except for an absent
 * optional field, which is passed over in silence.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Content.Loading;

/// <summary>Typed reads of fields that report a fault naming the entry when the field is missing or of the wrong kind.</summary>
static class JsonRead
{
    public static string? String(JsonObject obj, string key, string file, string entry, FaultList faults, bool required = true)
    {
        // The indexer gives null both for an absent key and for a JSON null, so both count as
        // missing.
        var node = obj[key];
        if (node is null)
        {
            if (required) faults.Add(file, entry, $"\"{key}\" is missing");
            return null;
        }
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        // Reached even when the field is optional: required only excuses absence, not a wrong
        // kind.
        faults.Add(file, entry, $"\"{key}\" must be a string");
        return null;
    }

    /// <summary>
    /// Returns a double, so whole numbers and ranges are for the caller to check.
    /// </summary>
    public static double? Number(JsonObject obj, string key, string file, string entry, FaultList faults, bool required = true)
    {
        var node = obj[key];
        if (node is null)
        {
            if (required) faults.Add(file, entry, $"\"{key}\" is missing");
            return null;
        }
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number) return v.GetValue<double>();
        faults.Add(file, entry, $"\"{key}\" must be a number");
        return null;
    }

    public static bool? Boolean(JsonObject obj, string key, string file, string entry, FaultList faults, bool required = true)
    {
        var node = obj[key];
        if (node is null)
        {
            if (required) faults.Add(file, entry, $"\"{key}\" is missing");
            return null;
        }
        // The "or" belongs to the pattern after "is", so both kinds are tested on v and v is set
        // whenever the line returns.
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
        faults.Add(file, entry, $"\"{key}\" must be true or false");
        return null;
    }

    public static JsonObject? Object(JsonNode? parent, string key, string file, string entry, FaultList faults, bool required = true)
    {
        // A parent that is null or no object is treated like one without the key.
        var node = parent is JsonObject o ? o[key] : null;
        if (node is null)
        {
            if (required) faults.Add(file, entry, $"\"{key}\" is missing");
            return null;
        }
        if (node is JsonObject obj) return obj;
        faults.Add(file, entry, $"\"{key}\" must be an object");
        return null;
    }

    public static JsonArray? Array(JsonObject obj, string key, string file, string entry, FaultList faults, bool required = true)
    {
        var node = obj[key];
        if (node is null)
        {
            if (required) faults.Add(file, entry, $"\"{key}\" is missing");
            return null;
        }
        if (node is JsonArray arr) return arr;
        faults.Add(file, entry, $"\"{key}\" must be a list");
        return null;
    }

    /// <summary>A list of strings; a non-string element is a fault and is left out.</summary>
    public static List<string>? Strings(JsonObject obj, string key, string file, string entry, FaultList faults, bool required = true)
    {
        // Null means there was no usable list, while an empty list in the file gives an empty
        // result; callers that need no difference use "?? []".
        var arr = Array(obj, key, file, entry, faults, required);
        if (arr is null) return null;
        var list = new List<string>();
        for (var i = 0; i < arr.Count; i++)
        {
            // The fault gives the position in the file, which can differ from that in the result:
            // ["a", 5, "b"] reports [1] and returns "a", "b".
            if (arr[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String) list.Add(v.GetValue<string>());
            else faults.Add(file, entry, $"\"{key}\"[{i}] must be a string");
        }
        return list;
    }
}
