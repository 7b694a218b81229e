using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.SignIn;

/// <summary>
/// A typed name standing in for an OpenID Connect subject, for test deployments: the service
/// accepts it only where its operator switched the verification override on.
/// </summary>
public class LoginOverrideOIDC : RegisterOrLogin
{
    public const string OverrideVerificationKey = "overrideVerification";

    public override Promise ProcessCredentials()
    {
        if (string.IsNullOrWhiteSpace(GetDisplayName())) return base.ProcessCredentials();
        // an ID token from an earlier attempt must not travel with the override
        SetExtraData(new Dictionary<string, object> { [OverrideVerificationKey] = true });
        return base.ProcessCredentials().Then(() => Account.UpdateDisplayName(GetUserName()));
    }
}
