using System.Net.Http.Headers;
using System.Text.Json;

namespace Velmora.Client.SignIn;

/// <summary>A sign-in that ended without an identity; the message says why, for the log (it never holds a token or code).</summary>
internal sealed class SignInRefusedException(string message) : Exception(message);

/// <summary>
/// Exchanges an authorization code at the provider's token endpoint for the ID token. The game is
/// a public client (a secret shipped in it would be no secret), so the PKCE verifier is what
/// proves the code was asked for by this sign-in.
/// </summary>
internal static class CodeRedemption
{
    public static async Task<string> IdToken(HttpClient http, OIDCConfig config, OidcRequest request, string code, CancellationToken ct)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = request.RedirectUri.AbsoluteUri,
            ["client_id"] = config.ClientID,
            ["code_verifier"] = request.CodeVerifier,
        });
        using var message = new HttpRequestMessage(HttpMethod.Post, config.TokenUrl) { Content = form };
        message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var response = await http.SendAsync(message, ct);
        var text = await response.Content.ReadAsStringAsync(ct);
        JsonElement answer;
        try
        {
            using var document = JsonDocument.Parse(text);
            answer = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new SignInRefusedException($"the token endpoint answered {(int)response.StatusCode} without JSON");
        }
        if (!response.IsSuccessStatusCode)
            throw new SignInRefusedException($"the token endpoint refused the code ({(int)response.StatusCode} {Printable(answer, "error")})");
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty("id_token", out var token) || token.ValueKind != JsonValueKind.String)
            throw new SignInRefusedException("the token endpoint's answer holds no id_token");
        return token.GetString()!;
    }

    // the provider's error code, shortened and stripped to plain characters before it reaches our log
    private static string Printable(JsonElement answer, string name)
    {
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String) return "no error code";
        var text = new string(value.GetString()!.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.').Take(64).ToArray());
        return text.Length > 0 ? text : "no error code";
    }
}
