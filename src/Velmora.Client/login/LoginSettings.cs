using Velmora.Client.Platform;

namespace Velmora.Client.SignIn;

public static class LoginSettings
{
    /// <summary>
    /// The one password of the code and name accounts (the code or name is what identifies the
    /// player). A deployment setting kept in the client settings record; never shown or logged.
    /// </summary>
    public static string DefaultAccountPassword =>
        ClientPlatform.IsInstalled ? ClientPlatform.Current.Backend.Settings?.DefaultAccountPassword ?? "" : "";

    /// <summary>Any account whose name holds it (in any letter case) signs in with a typed password.</summary>
    public const string ReviewerMarker = "shop_inspector_";
}
