using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.IdentityModel.Tokens;

namespace Velmora.DevIdentity;

/// <summary>
/// The RSA key tokens are signed with, read from the configured PEM file when the provider starts
/// (never made up at run time: a provider whose key changes at every start would invalidate every
/// key set the service has fetched). Its key id is its RFC 7638 thumbprint, so the same file
/// always publishes the same id.
/// </summary>
public sealed class SigningKey : IDisposable
{
    private readonly RSA rsa;

    private SigningKey(RSA rsa)
    {
        this.rsa = rsa;
        var publicKey = new RsaSecurityKey(rsa.ExportParameters(includePrivateParameters: false));
        KeyId = Base64UrlEncoder.Encode(JsonWebKeyConverter.ConvertFromRSASecurityKey(publicKey).ComputeJwkThumbprint());
        Credentials = new SigningCredentials(new RsaSecurityKey(rsa) { KeyId = KeyId }, SecurityAlgorithms.RsaSha256);
    }

    public string KeyId { get; }

    public SigningCredentials Credentials { get; }

    /// <summary>Reads a PEM file ("PRIVATE KEY" or "RSA PRIVATE KEY"); relative paths start at <paramref name="baseDirectory"/>.</summary>
    public static SigningKey Load(string path, string baseDirectory)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(baseDirectory, path);
        if (!File.Exists(full)) throw new InvalidOperationException($"bad settings: {DevIdentitySettings.Section}:SigningKeyFile names no file ('{full}')");
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(File.ReadAllText(full));
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            rsa.Dispose();
            throw new InvalidOperationException($"bad settings: {DevIdentitySettings.Section}:SigningKeyFile holds no RSA private key ('{full}': {e.Message})");
        }
        if (rsa.KeySize < 2048)
        {
            rsa.Dispose();
            throw new InvalidOperationException($"bad settings: {DevIdentitySettings.Section}:SigningKeyFile holds a {rsa.KeySize}-bit key; 2048 bits at least");
        }
        return new SigningKey(rsa);
    }

    /// <summary>The key set published at the JWKS address: the public half only.</summary>
    public string Jwks()
    {
        var p = rsa.ExportParameters(includePrivateParameters: false);
        return new JsonObject
        {
            ["keys"] = new JsonArray(new JsonObject
            {
                ["kty"] = "RSA", ["use"] = "sig", ["alg"] = SecurityAlgorithms.RsaSha256, ["kid"] = KeyId,
                ["n"] = Base64UrlEncoder.Encode(p.Modulus), ["e"] = Base64UrlEncoder.Encode(p.Exponent),
            }),
        }.ToJsonString();
    }

    public void Dispose() => rsa.Dispose();
}
