using Velmora.Client.Platform;

namespace Velmora.Client.SignIn;

public static class LoginSettings
{
    /// <summary>
    /// The one password older clients gave every code and name account. A deployment setting kept
    /// in the client settings record; never shown or logged. Today's strategies sign in with the
    /// profile's <see cref="DeviceSecret"/> instead and use this only to move an older account over.
    /// </summary>
    public static string DefaultAccountPassword =>
        ClientPlatform.IsInstalled ? ClientPlatform.Current.Backend.Settings?.DefaultAccountPassword ?? "" : "";

    /// <summary>Any account whose name holds it (in any letter case) signs in with a typed password.</summary>
    public const string ReviewerMarker = "shop_inspector_";

    /// <summary>A store-review account: it keeps the password it was given, typed or not.</summary>
    public static bool IsReviewer(string userName) => userName.Contains(ReviewerMarker, StringComparison.OrdinalIgnoreCase);
}
