using Velmora.Client.Platform;
using Velmora.Client.SignIn;

namespace Velmora.Client;

public sealed partial class ClientSession
{
    private OIDCLogin? oidc;
    private IBrowser? browser;

    /// <summary>Where provider pages are shown: the desktop's browser unless the host (or a test) gives another before the first sign-in.</summary>
    public IBrowser Browser
    {
        get => browser ??= new SystemBrowser();
        set => browser = value;
    }

    /// <summary>The provider sign-in, made at first use with the packaged configuration's provider; closed with the session.</summary>
    public OIDCLogin Oidc
    {
        get
        {
            if (oidc is not null) return oidc;
            oidc = new OIDCLogin(OIDCConfig.FromPackagedConfig(), Browser, Platform.MainThread, Platform.Log, Platform.Clock);
            Disposing += oidc.Dispose;
            return oidc;
        }
    }
}
