/*
 * Starts a development identity provider and talks to it over HTTP as a browser and an application
 * would. Each test has its own provider, started on a newly written RSA key file and stopped
 * before that file is deleted. The good path runs from Authorization, which builds the request,
 * through SignedIn, which posts the sign-in form, to Code and Exchange, which turn the code in the
 * redirect into tokens. The refusal tests depart from that path, or from the good settings, in one
 * point, so the refusal can be put down to it.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Web;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Velmora.DevIdentity.Tests;

/// <summary>The development provider as an application meets it: the code flow with PKCE, and what it refuses.</summary>
public sealed class DevIdentityProviderTests : IAsyncLifetime
{
    private const string ClientId = "velmora-desktop";
    private const string Redirect = "http://127.0.0.1:40123/oidc/callback";
    /// <summary>
    /// Twelve hex digits of a new GUID keep the key files of different test instances apart.
    /// </summary>
    private readonly string keyFile = Path.Combine(Path.GetTempPath(), "velmora-devidentity-test-" + Guid.NewGuid().ToString("N")[..12] + ".pem");
    /// <summary>
    /// Redirects are not followed, because the tests read the status and the Location header
    /// themselves and nothing here listens on the callback port.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false });
    private RunningDevIdentity provider = null!;

    public async Task InitializeAsync()
    {
        // The key must be on disk before Start, which hands the provider only the path.
        using (var key = RSA.Create(2048)) await File.WriteAllTextAsync(keyFile, key.ExportPkcs8PrivateKeyPem());
        provider = await Start();
    }

    public async Task DisposeAsync()
    {
        await provider.DisposeAsync();
        http.Dispose();
        File.Delete(keyFile);
    }

    /// <summary>
    /// The extra settings are written last, so a pair with the same key replaces the default given
    /// here. The caller owns the returned provider and must dispose of it.
    /// </summary>
    private Task<RunningDevIdentity> Start(params (string Key, string Value)[] more)
    {
        var options = new DevIdentityOptions();
        options.Settings["DevIdentity:SigningKeyFile"] = keyFile;
        options.Settings["DevIdentity:Clients:game:ClientId"] = ClientId;
        // Registered without a port, while the tests ask with 40123: sign-in succeeds because a
        // loopback port may differ. The path may not, as the refusal of /elsewhere shows.
        options.Settings["DevIdentity:Clients:game:RedirectUris:0"] = "http://127.0.0.1/oidc/callback";
        foreach (var (key, value) in more) options.Settings[key] = value;
        return DevIdentityProvider.StartAsync(options);
    }

    /// <summary>
    /// PKCE asks for a verifier of 43 to 128 characters; this one has 51.
    /// </summary>
    private const string Verifier = "a-verifier-of-the-game-that-is-long-enough-for-pkce";

    /// <summary>
    /// The S256 method: the SHA-256 of the verifier's ASCII bytes in unpadded base64url, so 32
    /// bytes become 43 characters.
    /// </summary>
    private static string Challenge(string verifier) => Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>
    /// Builds a new dictionary on each call, so a test can change or remove an entry without
    /// touching another's request.
    /// </summary>
    private static Dictionary<string, string> Authorization(string redirect = Redirect, string clientId = ClientId) => new()
    {
        ["client_id"] = clientId, ["redirect_uri"] = redirect, ["response_type"] = "code", ["scope"] = "openid profile",
        ["state"] = "st", ["nonce"] = "n-1", ["code_challenge"] = Challenge(Verifier), ["code_challenge_method"] = "S256",
    };

    /// <summary>Signs "ada" in on the form; the address the browser is sent back to.</summary>
    private async Task<Uri> SignedIn(Dictionary<string, string> authorization)
    {
        // The form carries the whole authorization request again beside the user's entries; it is
        // a copy, so the caller's dictionary stays as it was.
        var form = new Dictionary<string, string>(authorization) { ["user_name"] = "ada", ["display_name"] = "Ada Lovelace", ["decision"] = "sign_in" };
        using var answer = await http.PostAsync(provider.AuthorizeEndpoint, new FormUrlEncodedContent(form));
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        return answer.Headers.Location!;
    }

    /// <summary>
    /// The defaults match what Authorization asked with, so an argument given here is the one thing
    /// that differs. The body is parsed whatever the status, which means a refusal must be a JSON
    /// object too.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonObject Answer)> Exchange(string code, string verifier = Verifier, string redirect = Redirect, string clientId = ClientId)
    {
        using var answer = await http.PostAsync(provider.TokenEndpoint, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["code"] = code, ["redirect_uri"] = redirect, ["client_id"] = clientId, ["code_verifier"] = verifier,
        }));
        return (answer.StatusCode, JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject());
    }

    private static string Code(Uri back) => HttpUtility.ParseQueryString(back.Query)["code"]!;

    [Fact]
    public async Task A_code_buys_an_id_token_signed_with_the_published_key_for_the_application_with_its_nonce()
    {
        var back = await SignedIn(Authorization());
        var (status, answer) = await Exchange(Code(back));
        var keys = new JsonWebKeySet(await http.GetStringAsync(new Uri(provider.Issuer + "/jwks")));
        var discovery = JsonNode.Parse(await http.GetStringAsync(provider.Discovery))!;

        // Validation reports a failure in its result instead of throwing, hence the check of
        // IsValid below. The keys come from the provider's own jwks address, so the signature is
        // tested against what an application can fetch.
        var checkedToken = await new JsonWebTokenHandler().ValidateTokenAsync((string)answer["id_token"]!, new TokenValidationParameters
        {
            ValidIssuer = provider.Issuer, ValidAudience = ClientId, IssuerSigningKeys = keys.GetSigningKeys(),
        });

        Assert.StartsWith("http://127.0.0.1:40123/oidc/callback?code=", back.AbsoluteUri);   // the loopback port the application asked with
        Assert.Equal("st", HttpUtility.ParseQueryString(back.Query)["state"]);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(checkedToken.IsValid, checkedToken.Exception?.Message);
        Assert.Equal(("ada", "Ada Lovelace", "Ada Lovelace", "n-1"),
            ((string)checkedToken.Claims["sub"], (string)checkedToken.Claims["fullname"], (string)checkedToken.Claims["name"], (string)checkedToken.Claims["nonce"]));
        Assert.Equal(provider.Issuer, (string?)discovery["issuer"]);
        Assert.Equal(provider.TokenEndpoint.AbsoluteUri, (string?)discovery["token_endpoint"]);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Misuse { OtherVerifier, SecondUse, OtherRedirect, OtherClient }

    [Theory]
    [InlineData(Misuse.OtherVerifier)]
    [InlineData(Misuse.SecondUse)]
    [InlineData(Misuse.OtherRedirect)]
    [InlineData(Misuse.OtherClient)]
    public async Task A_code_is_good_once_for_its_own_client_redirect_and_verifier(Misuse misuse)
    {
        var code = Code(await SignedIn(Authorization()));
        // The first exchange has to succeed, or the refusal of the second would not prove that the
        // code was used up.
        if (misuse == Misuse.SecondUse) Assert.Equal(HttpStatusCode.OK, (await Exchange(code)).Status);

        // SecondUse falls to the last arm, which repeats the good request unchanged. OtherRedirect
        // changes only the port, from 40123 to 40124: at the exchange the address must be the one
        // the code was issued for.
        var (status, answer) = misuse switch
        {
            Misuse.OtherVerifier => await Exchange(code, verifier: "another-verifier-that-is-long-enough-for-pkce-too"),
            Misuse.OtherRedirect => await Exchange(code, redirect: "http://127.0.0.1:40124/oidc/callback"),
            Misuse.OtherClient => await Exchange(code, clientId: "someone-else"),
            _ => await Exchange(code),
        };

        Assert.Equal((HttpStatusCode.BadRequest, "invalid_grant"), (status, (string?)answer["error"]));
        Assert.Null(answer["id_token"]);
    }

    [Theory]
    [InlineData("client_id", "someone-else")]
    [InlineData("redirect_uri", "http://127.0.0.1:40123/elsewhere")]
    [InlineData("redirect_uri", "https://attacker.example/oidc/callback")]
    public async Task An_unknown_client_or_redirect_is_refused_on_the_providers_own_page_never_sent_anywhere(string parameter, string value)
    {
        var asked = Authorization();
        asked[parameter] = value;

        // FormUrlEncodedContent serves here only to escape the parameters into a query string.
        using var answer = await http.GetAsync(provider.AuthorizeEndpoint + "?" + await new FormUrlEncodedContent(asked).ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // Without a known client and a registered address there is nowhere fit to send an error,
        // so no Location may appear.
        Assert.Null(answer.Headers.Location);
    }

    [Fact]
    public async Task A_request_without_pkce_goes_back_to_the_application_with_its_error_and_state()
    {
        var asked = Authorization();
        // Client and redirect stay valid, so this error does travel back to the application,
        // unlike the refusals above.
        asked.Remove("code_challenge");

        using var answer = await http.GetAsync(provider.AuthorizeEndpoint + "?" + await new FormUrlEncodedContent(asked).ReadAsStringAsync());
        var back = HttpUtility.ParseQueryString(answer.Headers.Location!.Query);

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.Equal(("invalid_request", "st", null), (back["error"], back["state"], back["code"]));
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so the first three cases turn on host and scheme:
    /// all interfaces, a name instead of an IP, and https.
    /// </summary>
    [Theory]
    [InlineData("DevIdentity:Url", "http://0.0.0.0:0")]
    [InlineData("DevIdentity:Url", "http://localhost:0")]
    [InlineData("DevIdentity:Url", "https://127.0.0.1:0")]
    [InlineData("DevIdentity:SigningKeyFile", "no-such-key.pem")]
    public async Task It_starts_only_on_a_loopback_ip_and_with_a_key_file(string setting, string value)
    {
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => Start((setting, value)));
        // The message must name the setting at fault, so that whoever configures the provider can
        // find it.
        Assert.Contains(setting, refused.Message);
    }

    [Fact]
    public async Task The_same_key_file_publishes_the_same_key_id_after_a_restart()
    {
        // Runs beside the provider from InitializeAsync on the same key file, so equal ids show
        // that the id does not change with each start.
        await using var again = await Start();
        Assert.Equal(provider.KeyId, again.KeyId);
    }
}
