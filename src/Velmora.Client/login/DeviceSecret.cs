using System.Security.Cryptography;
using Velmora.Client.Platform;
using Velmora.Engine.Services;

namespace Velmora.Client.SignIn;

/// <summary>
/// The password this profile gives the accounts it signs in by name or code alone: 256 random bits,
/// made the first time one is needed and kept in the profile's own preferences beside the sign-in
/// token (a file only its owner may read). With it a name belongs to the profile that took it, as a
/// shared password could not do. Never shown, never logged.
/// </summary>
internal sealed class DeviceSecret(IPreferences preferences)
{
    public const string Key = "login.deviceSecret";

    /// <summary>1 once the secret has opened an account: until then it opens none, so it is not the first password to try.</summary>
    public const string InUseKey = "login.deviceSecretInUse";

    /// <summary>The secret of the profile the client runs as.</summary>
    public static DeviceSecret OfProfile() => new(ClientPlatform.Current.Preferences);

    /// <summary>The secret, made and kept now when the profile has none yet.</summary>
    public string GetOrCreate()
    {
        var secret = preferences.GetString(Key, "");
        if (secret.Length > 0) return secret;
        secret = System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        // kept before it is sent: an account registered with it must never outlive the only copy
        preferences.SetString(Key, secret);
        preferences.Save();
        return secret;
    }

    public bool InUse => preferences.GetInt(InUseKey) == 1 && preferences.GetString(Key, "").Length > 0;

    public void MarkInUse()
    {
        if (preferences.GetInt(InUseKey) == 1) return;
        preferences.SetInt(InUseKey, 1);
        preferences.Save();
    }

    public override string ToString() => nameof(DeviceSecret);
}
