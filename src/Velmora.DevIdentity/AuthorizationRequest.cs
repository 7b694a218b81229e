using Microsoft.Extensions.Primitives;

namespace Velmora.DevIdentity;

/// <summary>
/// An application's request to sign a player in (the authorize endpoint's parameters), checked.
/// The client and its redirect address are checked first: until both hold, an error may only be
/// shown on our page, never sent to an address nobody registered.
/// </summary>
public sealed record AuthorizationRequest(
    string ClientId, string RedirectUri, string Scope, string? State, string? Nonce, string CodeChallenge)
{
    /// <summary>The parameters a sign-in form carries along, by their protocol names.</summary>
    public static readonly string[] Parameters =
        ["client_id", "redirect_uri", "response_type", "scope", "state", "nonce", "code_challenge", "code_challenge_method"];

    /// <summary>Reads the parameters; the outcome is the request or how to refuse it.</summary>
    public static Checked Read(Func<string, StringValues> parameter, DevIdentitySettings settings)
    {
        string? One(string name) => parameter(name) is { Count: 1 } values ? values[0] : null;
        bool Repeated(string name) => parameter(name).Count > 1;

        if (Repeated("client_id") || settings.Client(One("client_id")) is not { } client)
            return Checked.Page("This application is not known here (client_id).");
        var redirect = One("redirect_uri");
        if (Repeated("redirect_uri") || !client.Admits(redirect))
            return Checked.Page("This application may not be sent back to that address (redirect_uri).");

        var state = One("state");
        Checked Refuse(string error, string description) => Checked.Redirect(redirect!, state, error, description);
        var repeated = Parameters.FirstOrDefault(Repeated);
        if (repeated is not null) return Refuse("invalid_request", repeated + " is given more than once");
        if (One("response_type") != "code") return Refuse("unsupported_response_type", "only the authorization code flow (response_type=code) is offered");
        var scope = One("scope") ?? "";
        if (!scope.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("openid")) return Refuse("invalid_scope", "the scope must hold openid");
        var challenge = One("code_challenge");
        if (One("code_challenge_method") != "S256" || challenge is not { Length: 43 })
            return Refuse("invalid_request", "PKCE with code_challenge_method=S256 is required");
        return Checked.Valid(new AuthorizationRequest(client.ClientId!, redirect!, scope, state, One("nonce"), challenge));
    }

    /// <summary>The parameters again, for the sign-in form's hidden fields.</summary>
    public IEnumerable<(string Name, string Value)> Fields()
    {
        yield return ("client_id", ClientId);
        yield return ("redirect_uri", RedirectUri);
        yield return ("response_type", "code");
        yield return ("scope", Scope);
        if (State is not null) yield return ("state", State);
        if (Nonce is not null) yield return ("nonce", Nonce);
        yield return ("code_challenge", CodeChallenge);
        yield return ("code_challenge_method", "S256");
    }
}

/// <summary>A checked authorization request: valid, or refused on our own page, or refused back to the application.</summary>
public sealed record Checked(AuthorizationRequest? Request, string? PageError, string? RedirectTo)
{
    public static Checked Valid(AuthorizationRequest request) => new(request, null, null);
    public static Checked Page(string message) => new(null, message, null);

    public static Checked Redirect(string redirectUri, string? state, string error, string description) =>
        new(null, null, Answer.To(redirectUri, ("error", error), ("error_description", description), ("state", state)));
}

/// <summary>Addresses of the application's redirect with the answer's parameters.</summary>
public static class Answer
{
    public static string To(string redirectUri, params (string Name, string? Value)[] parameters) =>
        Microsoft.AspNetCore.WebUtilities.QueryHelpers.AddQueryString(redirectUri,
            parameters.Where(p => p.Value is not null).Select(p => new KeyValuePair<string, string?>(p.Name, p.Value)));
}
