namespace Velmora.Client.Util;

/// <summary>What a <see cref="JsonValue"/> holds. <see cref="Baked"/> is JSON text kept as it was written.</summary>
public enum JsonKind
{
    Null,
    String,
    Number,
    Object,
    Array,
    Bool,
    Baked,
}

public static class JsonKindExt
{
    /// <summary>The kind's name as the conversion errors spell it: "BOOL", "NULL", "BAKED", ...</summary>
    public static string UpperName(this JsonKind kind) => kind.ToString().ToUpperInvariant();
}
