/*
 * Signs in with LoginByOIDC against a server started for the test, which is configured to accept
 * tokens from an issuer whose RSA key is made here. InitializeAsync writes the public half of the
 * key to a file and points the server's provider settings at it; Token then signs with the private
 * half, and FedWith feeds the token to a strategy. xUnit makes a new instance for each test, so
 * each has its own key, key file and server.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using GameSparksKovel;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Server;

namespace Velmora.Client.Tests.SignIn;

/// <summary>
/// The OpenID Connect strategy against the real service, which trusts a provider whose key this
/// test made: the token is handed to the strategy as the sign-in screen hands over what the web
/// sign-in returned.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class LoginByOidcTests : IAsyncLifetime
{
    private const string Issuer = "https://id.velmora.test";
    private const string Audience = "velmora-game";
    private const string KeyId = "client-test-key";
    private readonly RSA key = RSA.Create(2048);
    /// <summary>
    /// The random part keeps instances from writing over one another's file in the shared temp
    /// folder.
    /// </summary>
    private readonly string keysFile = Path.Combine(Path.GetTempPath(), "velmora-client-jwks-" + Guid.NewGuid().ToString("N")[..12] + ".json");
    private RunningVelmoraServer service = null!;

    public async Task InitializeAsync()
    {
        // Only the public parameters are exported, as the server needs no more than the modulus
        // and exponent to check a signature.
        var p = key.ExportParameters(includePrivateParameters: false);
        // The file has to exist before the server starts, because its path is given in the
        // settings below. The "kid" here matches the one Token puts in its header, which ties a
        // token to this key.
        await File.WriteAllTextAsync(keysFile, new JsonObject
        {
            ["keys"] = new JsonArray(new JsonObject
            {
                ["kty"] = "RSA", ["use"] = "sig", ["alg"] = "RS256", ["kid"] = KeyId, ["n"] = Base64Url(p.Modulus!), ["e"] = Base64Url(p.Exponent!),
            }),
        }.ToJsonString());
        var options = new VelmoraServerOptions { Content = ServiceFixture.Content() };
        // A low count keeps password hashing quick in the tests.
        options.Settings["Accounts:PasswordHashIterations"] = "1000";
        options.Settings["Oidc:Providers:test:Issuer"] = Issuer;
        options.Settings["Oidc:Providers:test:Audience"] = Audience;
        options.Settings["Oidc:Providers:test:KeysFile"] = keysFile;
        service = await VelmoraServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so that it no longer runs when its key file is deleted.
        await service.DisposeAsync();
        File.Delete(keysFile);
        key.Dispose();
    }

    private async Task<ClientHarness> Connected()
    {
        var client = new ClientHarness();
        client.ConnectTo(service.SocketAddress);
        await client.Until(() => client.Backend.IsAvailable, "the session");
        return client;
    }

    /// <summary>What the sign-in screen does with the web sign-in's result: the claims' subject and full name, the token as extra data.</summary>
    private static LoginByOIDC FedWith(string idToken)
    {
        // The middle of the three parts separated by dots is the payload with the claims. It is
        // read without checking the signature, which is left to the service.
        var claims = JsonNode.Parse(Encoding.UTF8.GetString(Base64UrlDecode(idToken.Split('.')[1])))!;
        var strategy = new LoginByOIDC();
        strategy.SetUserName((string)claims["sub"]!);
        strategy.SetDisplayName((string)claims["fullname"]!);
        strategy.SetExtraData(new Dictionary<string, object> { ["idToken"] = idToken });
        return strategy;
    }

    /// <summary>
    /// Makes a signed token for the subject, valid for one hour from now. With signWith given, the
    /// header still names KeyId although another key signs, so the token looks right in all but its
    /// signature.
    /// </summary>
    private string Token(string subject, RSA? signWith = null)
    {
        var now = DateTimeOffset.UtcNow;
        var header = new JsonObject { ["alg"] = "RS256", ["typ"] = "JWT", ["kid"] = KeyId };
        var claims = new JsonObject
        {
            ["iss"] = Issuer, ["aud"] = Audience, ["sub"] = subject, ["fullname"] = "Ada Lovelace", ["nonce"] = Guid.NewGuid().ToString(),
            ["iat"] = now.ToUnixTimeSeconds(), ["exp"] = (now + TimeSpan.FromHours(1)).ToUnixTimeSeconds(),
        };
        // The signature covers exactly this text, header and claims encoded and joined by a dot,
        // so nothing in it may change after signing.
        var signed = Base64Url(Encoding.UTF8.GetBytes(header.ToJsonString())) + "." + Base64Url(Encoding.UTF8.GetBytes(claims.ToJsonString()));
        // PKCS#1 padding with SHA-256 is what the "RS256" in the header promises; another padding
        // or hash would not verify.
        var signature = (signWith ?? key).SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return signed + "." + Base64Url(signature);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Base64UrlDecode(string text)
    {
        var standard = text.Replace('-', '+').Replace('_', '/');
        // Pads to a multiple of four: length 6 gives (4 - 2) % 4 = 2 signs, and length 8 gives (4
        // - 0) % 4 = 0. Without the outer remainder, length 8 would get four.
        return Convert.FromBase64String(standard + new string('=', (4 - standard.Length % 4) % 4));
    }

    [Fact]
    public async Task The_providers_token_signs_its_subject_up_and_in_again_later_with_the_subject_as_display_name()
    {
        var subject = ServiceFixture.NewName("sub");
        using (var first = await Connected())
        {
            await first.Settle(FedWith(Token(subject)).ProcessCredentials());

            Assert.True(first.Backend.IsAuthenticated);
            // The display name is the subject, even though FedWith also passed the full name from
            // the claims.
            Assert.Equal((first.Backend.UserId, subject), (ServerManager.currentUser.userId, ServerManager.currentUser.displayName));
            Assert.Empty(first.Alerts.Raised);
        }

        using var later = await Connected();
        // A new connection and a newly made token for the same subject: the account now exists,
        // and the strategy must sign in to it without an alert.
        await later.Settle(FedWith(Token(subject)).ProcessCredentials());

        Assert.True(later.Backend.IsAuthenticated);
        Assert.Empty(later.Alerts.Raised);
    }

    [Fact]
    public async Task A_forged_token_or_the_default_password_alone_does_not_sign_the_subject_in()
    {
        var subject = ServiceFixture.NewName("sub");
        // The subject must already have an account, otherwise the attempts below would not be
        // trying to enter an existing one.
        using (var owner = await Connected())
            await owner.Settle(FedWith(Token(subject)).ProcessCredentials());
        using var forger = RSA.Create(2048);

        using var client = await Connected();
        var forged = await client.Rejection(FedWith(Token(subject, signWith: forger)).ProcessCredentials());
        var byName = new RegisterOrLogin();
        byName.SetUserName(subject);
        // RegisterOrLogin cannot register a name that is taken, so it falls back to signing in
        // with its default password, which does not open an account made through the provider.
        var byPassword = await client.Rejection(byName.ProcessCredentials());

        Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", forged.Message);
        Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", byPassword.Message);
        // Both attempts ran on the same client, so the last alert is the one from the attempt by
        // name.
        Assert.Equal(("registration_deactivated_title", "registration_deactivated_message"), (client.Alerts.Raised[^1].title, client.Alerts.Raised[^1].body));
        Assert.False(client.Backend.IsAuthenticated);
    }
}
