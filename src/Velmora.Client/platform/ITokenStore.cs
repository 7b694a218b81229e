using Velmora.Engine.Services;

namespace Velmora.Client.Platform;

/// <summary>Keeps the token of the last sign-in across runs, so the next socket signs in by itself.</summary>
public interface ITokenStore
{
    string? Load();
    void Save(string token);
    void Clear();
}

/// <summary>The token in the profile's own preferences (the user's config folder).</summary>
public sealed class PreferencesTokenStore(IPreferences preferences) : ITokenStore
{
    public const string Key = "backend.authToken";

    public string? Load()
    {
        var token = preferences.GetString(Key, "");
        return token.Length > 0 ? token : null;
    }

    public void Save(string token)
    {
        preferences.SetString(Key, token);
        preferences.Save();
    }

    public void Clear()
    {
        preferences.DeleteKey(Key);
        preferences.Save();
    }
}
