/*
 * Runs a sign-in in three requests. GET /authorize checks the query and shows the form, POST
 * /authorize checks the same fields again and issues a code, and POST /token redeems that code for
 * tokens. The form's hidden fields carry the request from the first step to the second, and
 * AuthorizationCodes links the second to the third.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.Tokens;

namespace Velmora.DevIdentity;

/// <summary>
/// The authorization code flow: the authorize page with its small form (any name signs in; this
/// is a development provider), then the token endpoint, which trades a code and its PKCE verifier
/// for the ID token.
/// </summary>
public static class SignInEndpoints
{
    private const int MaxNameLength = 64;

    public static void Map(WebApplication app)
    {
        app.MapGet("/authorize", (HttpRequest request, DevIdentitySettings settings) =>
        {
            var asked = AuthorizationRequest.Read(name => request.Query[name], settings);
            return Refusal(asked) ?? ProviderEndpoints.Html(Pages.SignIn(asked.Request!));
        });
        app.MapPost("/authorize", SignIn).DisableAntiforgery();
        app.MapPost("/token", Token).DisableAntiforgery();
    }

    /// <summary>
    /// Turns a failed check into an answer: an error for the page is shown with status 400 and wins
    /// over a redirect back to the application. Null means the request may go on, and callers then
    /// rely on asked.Request being set.
    /// </summary>
    private static IResult? Refusal(Checked asked) =>
        asked.PageError is { } error ? ProviderEndpoints.Html(Pages.Message("Sign-in refused", error), StatusCodes.Status400BadRequest)
        : asked.RedirectTo is { } back ? Results.Redirect(back)
        : null;

    private static async Task<IResult> SignIn(HttpRequest request, DevIdentitySettings settings, AuthorizationCodes codes, ILoggerFactory logs)
    {
        if (!request.HasFormContentType) return ProviderEndpoints.Html(Pages.Message("Sign-in refused", "The form was not sent."), StatusCodes.Status400BadRequest);
        var form = await request.ReadFormAsync();
        // The hidden fields come back from the browser and may have changed since the form was
        // shown, so they pass the same check as the query did.
        var asked = AuthorizationRequest.Read(name => form[name], settings);
        if (Refusal(asked) is { } refused) return refused;
        var authorization = asked.Request!;
        // Cancelling is handled before the names are checked, because that button skips the
        // browser's validation and the user name may be empty.
        if (form["decision"] == "cancel")
            return Results.Redirect(Answer.To(authorization.RedirectUri, ("error", "access_denied"), ("error_description", "the player cancelled"), ("state", authorization.State)));

        var userName = form["user_name"].ToString().Trim();
        var displayName = form["display_name"].ToString().Trim();
        // Lengths are measured after trimming, so a name of spaces only has length 0 and is
        // refused. The form is then shown again with what was typed. An empty display name is
        // allowed and becomes the user name below.
        if (userName.Length is 0 or > MaxNameLength || userName.Any(char.IsControl) || displayName.Length > MaxNameLength || displayName.Any(char.IsControl))
            return ProviderEndpoints.Html(Pages.SignIn(authorization, $"A user name of 1 to {MaxNameLength} characters (and a display name of at most {MaxNameLength}), please.", userName, displayName),
                StatusCodes.Status400BadRequest);

        var code = codes.Issue(authorization, userName, displayName.Length > 0 ? displayName : userName);
        logs.CreateLogger("Velmora.DevIdentity").LogInformation("{Subject} signed in for {Client}", userName, authorization.ClientId);
        return Results.Redirect(Answer.To(authorization.RedirectUri, ("code", code), ("state", authorization.State)));
    }

    private static async Task<IResult> Token(HttpContext context, AuthorizationCodes codes, IdTokens tokens)
    {
        // Set before the first check, so that errors carry these headers as well as answers with
        // tokens.
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.Pragma = "no-cache";
        if (!context.Request.HasFormContentType) return Error("invalid_request", "the request is no form");
        var form = await context.Request.ReadFormAsync();
        // Gives null for a field that is missing and also for one sent twice, so a repeated
        // parameter is refused instead of one value being picked.
        string? One(string name) => form[name] is { Count: 1 } values ? values[0] : null;

        if (One("grant_type") != "authorization_code") return Error("unsupported_grant_type", "only authorization_code is offered");
        if (One("code") is not { } code || One("client_id") is not { } clientId || One("redirect_uri") is not { } redirectUri
            || One("code_verifier") is not { } verifier)
            return Error("invalid_request", "code, client_id, redirect_uri and code_verifier are required, once each");
        // asking uses the code up: a code caught by someone else is worth one wrong guess at most
        if (codes.Redeem(code) is not { } grant) return Error("invalid_grant", "the code is unknown, used or expired");
        // Both values must equal, character for character, those the code was issued for; a
        // trailing slash added to the address is already a mismatch. The code is spent by now, so
        // a failure here means a new sign-in.
        if (grant.Request.ClientId != clientId || grant.Request.RedirectUri != redirectUri)
            return Error("invalid_grant", "the code was issued to another client or redirect address");
        if (!VerifierMatches(verifier, grant.Request.CodeChallenge)) return Error("invalid_grant", "the code_verifier does not match the code_challenge");

        return Results.Json(new Dictionary<string, object>
        {
            ["access_token"] = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32)),
            ["token_type"] = "Bearer",
            ["expires_in"] = (int)tokens.Lifetime.TotalSeconds,
            ["scope"] = grant.Request.Scope,
            ["id_token"] = tokens.For(grant, Issuer.Of(context)),
        });
    }

    /// <summary>RFC 7636: the verifier is 43 to 128 unreserved characters whose SHA-256, base64url, is the challenge.</summary>
    private static bool VerifierMatches(string verifier, string challenge)
    {
        if (verifier.Length is < 43 or > 128 || !verifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~')) return false;
        // SHA-256 gives 32 bytes, which are 43 characters in base64url without padding. A
        // challenge of another length compares as unequal.
        var computed = Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(computed), Encoding.ASCII.GetBytes(challenge));
    }

    private static IResult Error(string error, string description) =>
        Results.Json(new Dictionary<string, string> { ["error"] = error, ["error_description"] = description }, statusCode: StatusCodes.Status400BadRequest);
}
