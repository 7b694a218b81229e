/*
 * Stands in for an OpenID Connect provider in the tests. The constructor creates and publishes the
 * first signing key; Serve then starts a small web application and sets DiscoveryAddress, which
 * Settings needs unless a keys file is asked for. Token builds and signs tokens that the service
 * checks against the keys listed by Jwks. The list of published keys is shared between the tests
 * and the web handlers and is used under its own lock once the constructor is done.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velmora.Server.Tests.Accounts.Oidc;

/// <summary>
/// An identity provider of our own: RSA keys made for the test, ID tokens signed by hand (not by
/// the library under test), and its discovery document and JWKS served on a loopback port, or
/// its JWKS written to a keys file.
/// </summary>
public sealed class TestIdentityProvider : IAsyncDisposable
{
    public const string Issuer = "https://id.velmora.test";
    public const string Audience = "velmora-game";

    private readonly List<(string Kid, RSA Key)> published = [];
    private WebApplication? app;
    /// <summary>
    /// Raised by request handlers on server threads and read by tests, hence Interlocked for
    /// writing and Volatile for reading.
    /// </summary>
    private int discoveryFetches;
    private int keyFetches;

    public TestIdentityProvider()
    {
        SigningKey = RSA.Create(2048);
        published.Add((KeyId, SigningKey));
    }

    public string KeyId => "key-1";
    public RSA SigningKey { get; }
    /// <summary>
    /// Null until Serve has run.
    /// </summary>
    public Uri? DiscoveryAddress { get; private set; }
    public int KeyFetches => Volatile.Read(ref keyFetches);
    public int DiscoveryFetches => Volatile.Read(ref discoveryFetches);

    /// <summary>Publishes one more key (a rotation announced by the provider).</summary>
    public void Publish(string kid, RSA key)
    {
        // The key stays the caller's: it is not disposed here and must outlive later calls to
        // Jwks, which export from it.
        lock (published) published.Add((kid, key));
    }

    /// <summary>
    /// Built afresh on each call, so a key published after Serve appears in the next fetch.
    /// </summary>
    public string Jwks()
    {
        var keys = new JsonArray();
        lock (published)
            foreach (var (kid, key) in published)
            {
                var p = key.ExportParameters(includePrivateParameters: false);
                keys.Add(new JsonObject
                {
                    ["kty"] = "RSA", ["use"] = "sig", ["alg"] = "RS256", ["kid"] = kid,
                    ["n"] = Base64Url(p.Modulus!), ["e"] = Base64Url(p.Exponent!),
                });
            }
        return new JsonObject { ["keys"] = keys }.ToJsonString();
    }

    /// <summary>
    /// A snapshot: keys published later do not reach a file already written.
    /// </summary>
    public string WriteKeysFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "velmora-jwks-" + Guid.NewGuid().ToString("N")[..12] + ".json");
        File.WriteAllText(path, Jwks());
        return path;
    }

    /// <summary>Serves the discovery document and the keys on a free loopback port.</summary>
    public async Task<TestIdentityProvider> Serve()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so providers running side by side do not
        // collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapGet("/.well-known/openid-configuration", (HttpContext context) =>
        {
            Interlocked.Increment(ref discoveryFetches);
            // The port is unknown when this handler is mapped, so it is taken from the connection.
            var self = $"http://127.0.0.1:{context.Connection.LocalPort}";
            return Results.Text(new JsonObject
            {
                ["issuer"] = Issuer, ["jwks_uri"] = self + "/jwks", ["authorization_endpoint"] = Issuer + "/authorize",
                ["id_token_signing_alg_values_supported"] = new JsonArray("RS256"),
            }.ToJsonString(), "application/json");
        });
        app.MapGet("/jwks", () =>
        {
            Interlocked.Increment(ref keyFetches);
            return Results.Text(Jwks(), "application/json");
        });
        await app.StartAsync();
        // The address with the real port can be read only after StartAsync has bound it.
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        DiscoveryAddress = new Uri(address, "/.well-known/openid-configuration");
        return this;
    }

    /// <summary>The service's settings that trust this provider, by discovery or by keys file.</summary>
    public (string Key, string Value)[] Settings(bool byKeysFile = false, params (string Key, string Value)[] more) =>
    [
        ("Oidc:Providers:test:Issuer", Issuer),
        ("Oidc:Providers:test:Audience", Audience),
        byKeysFile ? ("Oidc:Providers:test:KeysFile", WriteKeysFile()) : ("Oidc:Providers:test:Discovery", DiscoveryAddress!.ToString()),
        .. more,
    ];

    /// <summary>An ID token signed with the provider's key unless told otherwise.</summary>
    public string Token(string subject, DateTimeOffset now, string? issuer = Issuer, string? audience = Audience, TimeSpan? expiresIn = null,
        string? kid = null, RSA? signWith = null, DateTimeOffset? notBefore = null)
    {
        // The id stays key-1 even when signWith supplies another key, which is how a token with a
        // wrong signature is made.
        var header = new JsonObject { ["alg"] = "RS256", ["typ"] = "JWT", ["kid"] = kid ?? KeyId };
        // With the defaults, a now of 1,000,000 seconds gives iat 1,000,000, nbf 999,940 and exp
        // 1,003,600. Both nbf and exp are reckoned from now, not from each other.
        var claims = new JsonObject
        {
            ["sub"] = subject, ["fullname"] = "Player " + subject, ["nonce"] = Guid.NewGuid().ToString(),
            ["iat"] = now.ToUnixTimeSeconds(), ["nbf"] = (notBefore ?? now - TimeSpan.FromMinutes(1)).ToUnixTimeSeconds(),
            ["exp"] = (now + (expiresIn ?? TimeSpan.FromHours(1))).ToUnixTimeSeconds(),
        };
        // Null leaves the claim out entirely, which is not the same as an empty one.
        if (issuer is not null) claims["iss"] = issuer;
        if (audience is not null) claims["aud"] = audience;
        var signed = Base64Url(Encoding.UTF8.GetBytes(header.ToJsonString())) + "." + Base64Url(Encoding.UTF8.GetBytes(claims.ToJsonString()));
        // RS256 in the header means exactly this: PKCS#1 v1.5 padding with SHA-256, over the two
        // encoded parts joined by a dot.
        var signature = (signWith ?? SigningKey).SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return signed + "." + Base64Url(signature);
    }

    /// <summary>
    /// The URL form of Base64 that JWTs use. The bytes FB FF give "+/8=" in plain Base64 and "-_8"
    /// here.
    /// </summary>
    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public async ValueTask DisposeAsync()
    {
        // The web application goes first, because its key handler exports from SigningKey. It is
        // null if Serve was never called.
        if (app is not null) await app.DisposeAsync();
        SigningKey.Dispose();
    }
}
