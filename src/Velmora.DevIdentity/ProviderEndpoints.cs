using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Velmora.DevIdentity;

/// <summary>What a relying party reads before any sign-in: the discovery document and the key set; and the logout address.</summary>
public static class ProviderEndpoints
{
    public const string DiscoveryPath = "/.well-known/openid-configuration";

    public static void Map(WebApplication app)
    {
        app.MapGet(DiscoveryPath, (HttpContext context) => Results.Text(Discovery(Issuer.Of(context)), "application/json"));
        app.MapGet("/jwks", (SigningKey key) => Results.Text(key.Jwks(), "application/json"));
        app.MapGet("/logout", Logout);
    }

    private static string Discovery(string issuer) => new JsonObject
    {
        ["issuer"] = issuer,
        ["authorization_endpoint"] = issuer + "/authorize",
        ["token_endpoint"] = issuer + "/token",
        ["jwks_uri"] = issuer + "/jwks",
        ["end_session_endpoint"] = issuer + "/logout",
        ["response_types_supported"] = new JsonArray("code"),
        ["response_modes_supported"] = new JsonArray("query"),
        ["grant_types_supported"] = new JsonArray("authorization_code"),
        ["subject_types_supported"] = new JsonArray("public"),
        ["id_token_signing_alg_values_supported"] = new JsonArray("RS256"),
        ["scopes_supported"] = new JsonArray("openid", "profile"),
        ["claims_supported"] = new JsonArray("iss", "sub", "aud", "exp", "iat", "nbf", "auth_time", "nonce", "name", "fullname"),
        ["code_challenge_methods_supported"] = new JsonArray("S256"),
        ["token_endpoint_auth_methods_supported"] = new JsonArray("none"),
    }.ToJsonString();

    /// <summary>
    /// The end-session address. This provider keeps no sign-in session (every sign-in shows its
    /// form), so there is nothing to end; it sends the browser back to the application's
    /// registered address when asked, with the application's state.
    /// </summary>
    private static IResult Logout(HttpRequest request, DevIdentitySettings settings)
    {
        var back = request.Query["post_logout_redirect_uri"];
        if (back.Count == 0) return Html(Pages.Message("Signed out", "You are signed out of the development sign-in."));
        var client = request.Query["client_id"] is { Count: 1 } id ? settings.Client(id[0]) : null;
        if (back.Count > 1 || client is null || !client.Admits(back[0]))
            return Html(Pages.Message("Signed out", "You are signed out; this application may not be sent back to that address."), StatusCodes.Status400BadRequest);
        var state = request.Query["state"] is { Count: 1 } s ? s[0] : null;
        return Results.Redirect(Answer.To(back[0]!, ("state", state)));
    }

    internal static IResult Html(string page, int status = StatusCodes.Status200OK) =>
        Results.Content(page, "text/html; charset=utf-8", statusCode: status);
}

/// <summary>
/// The issuer is the address this provider was reached at: its loopback IP and port, from the
/// connection and never from the request's Host header, which any page could set.
/// </summary>
public static class Issuer
{
    public static string Of(HttpContext context) =>
        new UriBuilder(Uri.UriSchemeHttp, context.Connection.LocalIpAddress!.ToString(), context.Connection.LocalPort).Uri.GetLeftPart(UriPartial.Authority);
}
