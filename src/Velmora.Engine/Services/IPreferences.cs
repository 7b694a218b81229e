namespace Velmora.Engine.Services;

/// <summary>Local key-value preferences of one profile: integers and strings, kept across runs.</summary>
public interface IPreferences
{
    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>The integer stored under the key, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer under the key.</summary>
    void SetInt(string key, int value);

    /// <summary>The string stored under the key, or <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string under the key.</summary>
    void SetString(string key, string value);

    /// <summary>Removes the key.</summary>
    void DeleteKey(string key);

    /// <summary>Writes pending changes to durable storage.</summary>
    void Save();
}
