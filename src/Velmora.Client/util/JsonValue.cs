using System.Collections;

namespace Velmora.Client.Util;

/// <summary>
/// A JSON value as the game passes backend data around: null, string, number, object with ordered
/// keys, array, boolean, or pre-serialised ("baked") JSON text. Values are mutable trees; an object
/// keeps its keys in insertion order, because the backend conversion walks them in that order.
/// A number keeps both a floating value and a 64-bit integer; when it is integral the integer is
/// authoritative, so millisecond timestamps survive unchanged.
/// Reading and writing text go through System.Text.Json (<see cref="JsonText"/>).
/// </summary>
public sealed class JsonValue : IEnumerable<JsonValue>
{
    private OrderedDictionary<string, JsonValue>? fields;
    private List<JsonValue>? elements;

    private JsonValue(JsonKind kind) => Kind = kind;

    /// <summary>What this value holds. An empty value turns into an object when a field is added.</summary>
    public JsonKind Kind { get; private set; }

    /// <summary>The text of a string, or the JSON text of a baked value; "" otherwise.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The number as a floating value (for an integral number, the integer converted).</summary>
    public double Number { get; private set; }

    /// <summary>The number as an integer (for a non-integral number, the value truncated toward zero).</summary>
    public long Integer { get; private set; }

    /// <summary>True when the number is integral; then <see cref="Integer"/> is authoritative.</summary>
    public bool IsIntegral { get; private set; }

    /// <summary>The value of a boolean.</summary>
    public bool Bool { get; private set; }

    public bool IsNull => Kind == JsonKind.Null;
    public bool IsString => Kind == JsonKind.String;
    public bool IsNumber => Kind == JsonKind.Number;
    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;
    public bool IsBool => Kind == JsonKind.Bool;

    // --- construction -------------------------------------------------------------------------

    /// <summary>A new empty value of kind NULL.</summary>
    public static JsonValue Null() => new(JsonKind.Null);

    /// <summary>A new empty object.</summary>
    public static JsonValue Object() => new(JsonKind.Object) { fields = [] };

    /// <summary>A new array holding the given elements.</summary>
    public static JsonValue Array(params IEnumerable<JsonValue> items) => new(JsonKind.Array) { elements = [.. items] };

    /// <summary>An array of strings.</summary>
    public static JsonValue StringArray(IEnumerable<string> items) => Array(items.Select(Of));

    public static JsonValue Of(string text) => new(JsonKind.String) { Text = text };
    public static JsonValue Of(bool value) => new(JsonKind.Bool) { Bool = value };
    public static JsonValue Of(long value) => new(JsonKind.Number) { Integer = value, Number = value, IsIntegral = true };

    /// <summary>A non-integral number, even when its value is whole (1.0 stays a floating number).</summary>
    public static JsonValue Of(double value) =>
        new(JsonKind.Number) { Number = value, Integer = TruncateToLong(value), IsIntegral = false };

    /// <summary>Pre-serialised JSON text, written out as it stands.</summary>
    public static JsonValue Baked(string json) => new(JsonKind.Baked) { Text = json };

    public static implicit operator JsonValue(string text) => Of(text);
    public static implicit operator JsonValue(bool value) => Of(value);
    public static implicit operator JsonValue(int value) => Of(value);
    public static implicit operator JsonValue(long value) => Of(value);
    public static implicit operator JsonValue(double value) => Of(value);

    private static long TruncateToLong(double value) =>
        double.IsNaN(value) ? 0 : value >= long.MaxValue ? long.MaxValue : value <= long.MinValue ? long.MinValue : (long)value;

    // --- objects ------------------------------------------------------------------------------

    /// <summary>The keys of an object in insertion order (none for other kinds).</summary>
    public IReadOnlyList<string> Keys => fields is null ? [] : fields.Keys.ToList();

    /// <summary>Key-value pairs of an object in insertion order.</summary>
    public IEnumerable<KeyValuePair<string, JsonValue>> Fields => fields ?? Enumerable.Empty<KeyValuePair<string, JsonValue>>();

    /// <summary>Number of fields of an object or elements of an array.</summary>
    public int Count => fields?.Count ?? elements?.Count ?? 0;

    /// <summary>True when this is an object that has the key.</summary>
    public bool HasField(string key) => fields is not null && fields.ContainsKey(key);

    /// <summary>The field's value, or null when this is no object or lacks the key.</summary>
    public JsonValue? GetField(string key) => fields is not null && fields.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// Adds or replaces a field, keeping the key's first position. An empty (NULL) value becomes an
    /// object first; any other kind refuses, since a field on a string or array means a caller bug.
    /// </summary>
    public JsonValue SetField(string key, JsonValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Kind == JsonKind.Null) { Kind = JsonKind.Object; fields = []; }
        if (fields is null) throw new InvalidOperationException($"A JSON {Kind.UpperName()} has no fields (key \"{key}\")");
        fields[key] = value;
        return this;
    }

    /// <summary>Removes a field; true when it was there.</summary>
    public bool RemoveField(string key) => fields is not null && fields.Remove(key);

    /// <summary>Field by key: null when missing; setting adds or replaces it.</summary>
    public JsonValue? this[string key]
    {
        get => GetField(key);
        set
        {
            if (value is null) RemoveField(key);
            else SetField(key, value);
        }
    }

    // --- arrays -------------------------------------------------------------------------------

    /// <summary>The elements of an array in order (none for other kinds).</summary>
    public IReadOnlyList<JsonValue> Elements => (IReadOnlyList<JsonValue>?)elements ?? [];

    /// <summary>Appends an element to an array; an empty (NULL) value becomes an array first.</summary>
    public JsonValue Add(JsonValue item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Kind == JsonKind.Null) { Kind = JsonKind.Array; elements = []; }
        if (elements is null) throw new InvalidOperationException($"A JSON {Kind.UpperName()} has no elements");
        elements.Add(item);
        return this;
    }

    /// <summary>Element by index of an array, or null when out of range or not an array.</summary>
    public JsonValue? this[int index] =>
        elements is not null && index >= 0 && index < elements.Count ? elements[index] : null;

    /// <summary>Enumerates an array's elements, or an object's values in key order.</summary>
    public IEnumerator<JsonValue> GetEnumerator() =>
        (elements ?? (IEnumerable<JsonValue>?)fields?.Values ?? Enumerable.Empty<JsonValue>()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // --- reading with a default (never writes) ------------------------------------------------

    public string AsString(string fallback = "") => Kind == JsonKind.String ? Text : fallback;

    /// <summary>The integer of an integral number, a non-integral one truncated toward zero.</summary>
    public long AsLong(long fallback = 0) => Kind == JsonKind.Number ? Integer : fallback;

    /// <summary>Like <see cref="AsLong"/>, keeping the low 32 bits of an integer that does not fit.</summary>
    public int AsInt(int fallback = 0) => Kind == JsonKind.Number ? unchecked((int)Integer) : fallback;

    public double AsDouble(double fallback = 0) => Kind == JsonKind.Number ? Number : fallback;
    public float AsFloat(float fallback = 0) => Kind == JsonKind.Number ? (float)Number : fallback;
    public bool AsBool(bool fallback = false) => Kind == JsonKind.Bool ? Bool : fallback;

    /// <summary>The strings among an array's elements, in order.</summary>
    public List<string> AsStringList() => Elements.Where(e => e.IsString).Select(e => e.Text).ToList();

    /// <summary>Reads a field with a default, without writing it (see <c>JSONExt</c> for the writing reads).</summary>
    public string GetString(string key, string fallback = "") => GetField(key)?.AsString(fallback) ?? fallback;
    public long GetLong(string key, long fallback = 0) => GetField(key)?.AsLong(fallback) ?? fallback;
    public int GetInt(string key, int fallback = 0) => GetField(key)?.AsInt(fallback) ?? fallback;
    public double GetDouble(string key, double fallback = 0) => GetField(key)?.AsDouble(fallback) ?? fallback;
    public bool GetBool(string key, bool fallback = false) => GetField(key)?.AsBool(fallback) ?? fallback;

    // --- copies and text ----------------------------------------------------------------------

    /// <summary>A deep copy.</summary>
    public JsonValue Copy()
    {
        var copy = new JsonValue(Kind) { Text = Text, Number = Number, Integer = Integer, IsIntegral = IsIntegral, Bool = Bool };
        if (fields is not null)
        {
            copy.fields = [];
            foreach (var (key, value) in fields) copy.fields[key] = value.Copy();
        }
        if (elements is not null) copy.elements = elements.Select(e => e.Copy()).ToList();
        return copy;
    }

    /// <summary>Compact JSON text.</summary>
    public override string ToString() => JsonText.Write(this, indented: false);

    /// <summary>JSON text, indented when asked.</summary>
    public string Print(bool pretty = false) => JsonText.Write(this, pretty);

    /// <summary>Reads JSON text (System.Text.Json); throws <see cref="System.Text.Json.JsonException"/> when it is none.</summary>
    public static JsonValue Parse(string json) => JsonText.Read(json);

    /// <summary>Reads JSON text, or null when it is none.</summary>
    public static JsonValue? TryParse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonText.Read(json); }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
