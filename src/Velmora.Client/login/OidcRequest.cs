using System.Security.Cryptography;
using System.Text;

namespace Velmora.Client.SignIn;

/// <summary>
/// The secrets of one authorization address: the state the redirect must bring back, the nonce
/// the ID token must carry, and the PKCE verifier whose hash the address shows, so that a code
/// caught on its way to the listener is worth nothing without it.
/// </summary>
internal sealed record OidcRequest(string State, string Nonce, string CodeVerifier, Uri RedirectUri)
{
    public static OidcRequest New(Uri redirectUri) =>
        new(Base64Url.Encode(RandomNumberGenerator.GetBytes(32)), Guid.NewGuid().ToString(), Base64Url.Encode(RandomNumberGenerator.GetBytes(32)), redirectUri);

    /// <summary>The S256 challenge of the verifier.</summary>
    public string CodeChallenge => Base64Url.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(CodeVerifier)));
}
