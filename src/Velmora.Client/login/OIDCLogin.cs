using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Velmora.Client.Platform;
using Velmora.Engine.Services;

namespace Velmora.Client.SignIn;

/// <summary>
/// Sign-in at the build's OpenID Connect provider in the player's own browser. The browser comes
/// back to a listener of ours on a loopback address with an authorization code; the code and its
/// PKCE verifier buy the ID token at the provider's token endpoint, whose nonce must be the one
/// this sign-in sent. The game does not check the token's signature: the service does, when the
/// token travels as "idToken" with the sign-in. Callbacks run on the main thread.
/// </summary>
public sealed class OIDCLogin : IDisposable
{
    /// <summary>How long a browser may take to come back before the sign-in button starts over.</summary>
    public static readonly TimeSpan DefaultRedirectTimeout = TimeSpan.FromMinutes(5);

    public readonly OIDCConfig config;
    private readonly IBrowser browser;
    private readonly MainThreadQueue mainThread;
    private readonly ILog log;
    private readonly TimeProvider clock;
    private readonly TimeSpan redirectTimeout;
    private readonly HttpClient http;
    private Action<UserInfo>? action;
    private SignInAttempt? attempt;

    public OIDCLogin(OIDCConfig config, IBrowser browser, MainThreadQueue mainThread, ILog log, TimeProvider? clock = null,
        TimeSpan? redirectTimeout = null)
    {
        this.config = config;
        this.browser = browser;
        this.mainThread = mainThread;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        this.redirectTimeout = redirectTimeout ?? DefaultRedirectTimeout;
        // the token endpoint answers the code itself; a redirect would take the code and verifier elsewhere
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = TimeSpan.FromSeconds(30),
            MaxResponseContentBufferSize = 256 * 1024,
        };
    }

    /// <summary>The session's sign-in.</summary>
    public static OIDCLogin instance => ClientSession.Current.Oidc;

    public AuthenticationState state { get; private set; } = AuthenticationState.SigningIn;

    /// <summary>
    /// Raised on the main thread when a sign-in ends without an identity (refused token, cancelled at
    /// the provider, no browser, time-out): the sign-in screen switches its spinner off and offers its
    /// button again.
    /// </summary>
    public event Action? signInFailed;

    /// <summary>The redirect address of the sign-in in progress (with the port its listener took), or null.</summary>
    public Uri? RedirectAddress => attempt?.RedirectUri;

    /// <summary>
    /// Starts a sign-in: <paramref name="action"/> is called once with the player's identity. Each
    /// call starts over: a sign-in still waiting for its browser is dropped and its listener closed.
    /// </summary>
    public void Perform(Action<UserInfo> action)
    {
        this.action = action;
        Drop();
        if (config.Problem() is { } problem)
        {
            Fail("*** OpenID Connect sign-in is not configured for the system browser: " + problem);
            return;
        }
        RedirectListener listener;
        try
        {
            listener = RedirectListener.Start(config.LoopbackRedirect()!);
        }
        catch (Exception e) when (e is HttpListenerException or SocketException)
        {
            Fail("*** The sign-in cannot listen for the browser's return at " + config.RedirectUrl + ": " + e.Message);
            return;
        }
        var started = new SignInAttempt(config, listener, http, log, clock, redirectTimeout,
            signedOut: a => mainThread.Post(() => SignedOut(a)),
            finished: (a, identity) => mainThread.Post(() => Finished(a, identity)));
        attempt = started;

        var signIn = OIDCProviderUrl();
        var signOutFirst = config.LogoutUrl.Length > 0;
        state = signOutFirst ? AuthenticationState.SigningOut : AuthenticationState.SigningIn;
        var address = signOutFirst ? LogoutAddress(started) : signIn;
        started.Start(signOutFirst);
        // the addresses carry the state and the PKCE challenge: the log gets the page, not the parameters
        log.Info("*** Navigating to: " + new Uri(address).GetLeftPart(UriPartial.Path));
        try
        {
            browser.Open(new Uri(address));
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or ArgumentException or IOException)
        {
            Drop();
            Fail("*** No browser could be opened for the sign-in: " + e.Message);
        }
    }

    /// <summary>
    /// The authorization address: the provider's endpoint with the code flow's parameters, each
    /// URL-encoded. Every address gets a fresh state, nonce and PKCE verifier, and the sign-in in
    /// progress then accepts only the redirect of the latest one.
    /// </summary>
    public string OIDCProviderUrl()
    {
        var request = OidcRequest.New(attempt?.RedirectUri ?? config.LoopbackRedirect() ?? new Uri("http://127.0.0.1/"));
        var address = WithQuery(config.ProviderBaseUrl,
            ("response_type", config.ResponseType),
            ("client_id", config.ClientID),
            ("scope", config.Scope),
            ("nonce", request.Nonce),
            ("redirect_uri", request.RedirectUri.AbsoluteUri),
            ("state", request.State),
            ("code_challenge", request.CodeChallenge),
            ("code_challenge_method", "S256"));
        attempt?.Expect(request, address);
        return address;
    }

    /// <summary>The identity an ID token names: "sub" as user name, "fullname" as display name, the token as "idToken".</summary>
    public static UserInfo Decode(string jwt)
    {
        using var claims = Claims(jwt);
        return new UserInfo(StringClaim(claims.RootElement, "sub") ?? "", StringClaim(claims.RootElement, "fullname") ?? "",
            new Dictionary<string, object> { [LoginByOIDC.IdTokenKey] = jwt });
    }

    /// <summary>One string claim of a token, or null.</summary>
    internal static string? Claim(string jwt, string name)
    {
        using var claims = Claims(jwt);
        return StringClaim(claims.RootElement, name);
    }

    public void Dispose()
    {
        Drop();
        http.Dispose();
    }

    private static JsonDocument Claims(string jwt)
    {
        var parts = jwt.Split('.');
        if (parts.Length < 2) throw new FormatException("An ID token has three parts");
        return JsonDocument.Parse(Encoding.UTF8.GetString(Base64Url.Decode(parts[1])));
    }

    private static string? StringClaim(JsonElement claims, string name) =>
        claims.ValueKind == JsonValueKind.Object && claims.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    /// <summary>
    /// The provider's end-session address, asked to send the browser back to our listener with the
    /// sign-in's state; from there it goes on to the authorization address.
    /// </summary>
    private string LogoutAddress(SignInAttempt signingOut) => WithQuery(config.LogoutUrl,
        ("client_id", config.ClientID),
        ("post_logout_redirect_uri", signingOut.RedirectUri.AbsoluteUri),
        ("state", signingOut.State));

    private static string WithQuery(string address, params (string Name, string Value)[] parameters) =>
        address + (address.Contains('?') ? "&" : "?")
        + string.Join("&", parameters.Select(p => Uri.EscapeDataString(p.Name) + "=" + Uri.EscapeDataString(p.Value)));

    private void SignedOut(SignInAttempt signedOut)
    {
        if (signedOut != attempt) return;
        state = AuthenticationState.SigningIn;
        log.Info("*** Signed out at the provider; the browser goes on to the sign-in page");
    }

    private void Finished(SignInAttempt finished, UserInfo? identity)
    {
        // a result of a sign-in the player has started over since belongs to nobody
        if (finished != attempt) return;
        Drop();
        if (identity is null)
        {
            signInFailed?.Invoke();
            return;
        }
        log.Info("*** Starting login process!");
        action?.Invoke(identity);
    }

    private void Fail(string why)
    {
        log.Error(why);
        signInFailed?.Invoke();
    }

    private void Drop()
    {
        attempt?.Dispose();
        attempt = null;
    }
}
