/*
 * Checks that loading the server settings refuses unusable OpenID Connect settings with a
 * SettingsException naming the key at fault, and that sound ones load. The constructor writes a
 * real key set and a file of plain text, and Load puts their paths in place of the markers,
 * because attribute arguments must be constants. xUnit builds a new instance for each test case,
 * so every case has its own two files, which Dispose deletes. One test goes through
 * VelmoraServer.StartAsync to show that the same refusal stops the service.
 */
using Microsoft.Extensions.Configuration;
using Velmora.Server.Settings;

namespace Velmora.Server.Tests.Accounts.Oidc;

public sealed class OidcSettingsTests : IDisposable
{
    private readonly string keysFile = Path.Combine(Path.GetTempPath(), "velmora-jwks-" + Guid.NewGuid().ToString("N")[..12] + ".json");
    private readonly string notKeysFile = Path.Combine(Path.GetTempPath(), "velmora-notes-" + Guid.NewGuid().ToString("N")[..12] + ".txt");

    public OidcSettingsTests()
    {
        // Only the modulus and exponent are written, so the key itself can be disposed as soon as
        // the file exists.
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var p = key.ExportParameters(includePrivateParameters: false);
        File.WriteAllText(keysFile, $$"""{"keys":[{"kty":"RSA","use":"sig","kid":"k","n":"{{TestIdentityProvider.Base64Url(p.Modulus!)}}","e":"{{TestIdentityProvider.Base64Url(p.Exponent!)}}"}]}""");
        File.WriteAllText(notKeysFile, "these are not the keys");
    }

    /// <summary>"key=value" pairs; $keys and $notkeys stand for a real JWKS file and a file of something else.</summary>
    private ServerSettings Load(params string[] pairs) =>
        ServerSettings.Load(new ConfigurationBuilder()
            .AddInMemoryCollection(pairs.Select(p => p.Split('=', 2))
                .Select(kv => KeyValuePair.Create(kv[0], (string?)kv[1].Replace("$notkeys", notKeysFile).Replace("$keys", keysFile))))
            .Build());

    /// <summary>
    /// Together these three lines make one complete provider, "main". A case breaks it by leaving
    /// one out, and a case that needs another value gives its own line in place of the constant.
    /// </summary>
    private const string Issuer = "Oidc:Providers:main:Issuer=https://id.velmora.test";
    private const string Audience = "Oidc:Providers:main:Audience=velmora-game";
    private const string KeysFile = "Oidc:Providers:main:KeysFile=$keys";

    /// <summary>
    /// The first argument is text the message must contain, the rest are the settings. Exactly one
    /// source of keys is required, so neither and both are refused. When two providers share an
    /// issuer, it is the second that is named.
    /// </summary>
    [Theory]
    [InlineData("Oidc:Providers:main:Issuer", Audience, KeysFile)]
    [InlineData("Oidc:Providers:main:Issuer", "Oidc:Providers:main:Issuer=http://id.velmora.test", Audience, KeysFile)]
    [InlineData("Oidc:Providers:main:Issuer", "Oidc:Providers:main:Issuer=not an address", Audience, KeysFile)]
    [InlineData("Oidc:Providers:main:Audience", Issuer, KeysFile)]
    [InlineData("Oidc:Providers:main needs exactly one", Issuer, Audience)]
    [InlineData("Oidc:Providers:main needs exactly one", Issuer, Audience, KeysFile, "Oidc:Providers:main:Discovery=https://id.velmora.test/.well-known/openid-configuration")]
    [InlineData("Oidc:Providers:main:Discovery", Issuer, Audience, "Oidc:Providers:main:Discovery=http://id.velmora.test/.well-known/openid-configuration")]
    [InlineData("Oidc:Providers:main:KeysFile", Issuer, Audience, "Oidc:Providers:main:KeysFile=/nowhere/keys.json")]
    [InlineData("Oidc:Providers:main:KeysFile", Issuer, Audience, "Oidc:Providers:main:KeysFile=$notkeys")]
    [InlineData("Oidc:Providers:second:Issuer", Issuer, Audience, KeysFile,
        "Oidc:Providers:second:Issuer=https://id.velmora.test", "Oidc:Providers:second:Audience=other", "Oidc:Providers:second:KeysFile=$keys")]
    [InlineData("Oidc:ClockSkewSeconds", "Oidc:ClockSkewSeconds=9999")]
    [InlineData("Oidc:KeysRefreshMinimumSeconds", "Oidc:KeysRefreshMinimumSeconds=0")]
    [InlineData("Oidc:AllowOverrideVerification", "Oidc:AllowOverrideVerification=perhaps")]
    public void A_bad_provider_setting_is_named_in_the_refusal(string named, params string[] pairs)
    {
        var refusal = Assert.Throws<SettingsException>(() => Load(pairs));

        Assert.Contains(named, refusal.Message);
    }

    [Fact]
    public void Sound_providers_load_and_the_override_is_off_unless_switched_on()
    {
        var settings = Load(Issuer, Audience, KeysFile,
            "Oidc:Providers:local:Issuer=https://local.velmora.test", "Oidc:Providers:local:Audience=velmora-game",
            "Oidc:Providers:local:Discovery=http://127.0.0.1:8443/.well-known/openid-configuration");

        Assert.False(settings.Oidc.AllowOverrideVerification);
        // Sorted first, so the check does not depend on the order in which the providers are
        // stored.
        Assert.Equal(["local", "main"], settings.Oidc.Providers.Keys.Order());
        // No provider is configured here, so the switch loads on its own.
        Assert.True(Load("Oidc:AllowOverrideVerification=true").Oidc.AllowOverrideVerification);
    }

    [Fact]
    public async Task The_service_does_not_start_with_a_bad_provider_and_says_which()
    {
        // Everything but the keys file is sound, so the refusal can only come from the path that
        // does not exist.
        var options = new VelmoraServerOptions();
        options.Settings["Oidc:Providers:main:Issuer"] = "https://id.velmora.test";
        options.Settings["Oidc:Providers:main:Audience"] = "velmora-game";
        options.Settings["Oidc:Providers:main:KeysFile"] = "/nowhere/keys.json";

        var refusal = await Assert.ThrowsAsync<SettingsException>(() => VelmoraServer.StartAsync(options));

        Assert.Contains("Oidc:Providers:main:KeysFile", refusal.Message);
    }

    public void Dispose()
    {
        File.Delete(keysFile);
        File.Delete(notKeysFile);
    }
}
