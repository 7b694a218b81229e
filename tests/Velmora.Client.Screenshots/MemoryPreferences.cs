/*
 * Holds preferences in a dictionary only, so a tour starts without stored values and leaves none
 * behind.
 */
using Velmora.Engine.Services;

namespace Velmora.Client.Screenshots;

internal sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = [];

    public bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>
    /// A value of another type counts as absent: after SetString("k", "1"), GetInt("k", 5) returns
    /// 5 although HasKey is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.GetValueOrDefault(key) is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public string GetString(string key, string defaultValue = "") => values.GetValueOrDefault(key) as string ?? defaultValue;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public void Save() { }
}
