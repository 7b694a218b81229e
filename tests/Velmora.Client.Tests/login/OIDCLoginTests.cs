/*
 * Checks the client half of an OpenID Connect sign-in: the addresses it builds, and what its
 * loopback listener answers. A test gets a login from SignIn, starts it with Perform, reads the
 * opened address from the recording browser, and plays the provider by sending a request to the
 * listener with Return. Results reach the test through the main-thread queue, so Until drains that
 * queue while it waits. The clock is a fake one, which lets the sign-in's time limit pass at once.
 */
using System.Net;
using System.Text;
using System.Web;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Platform;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Services;

namespace Velmora.Client.Tests.SignIn;

/// <summary>
/// The provider sign-in's side in the game: the addresses it opens in the browser and what its
/// loopback listener does with the requests that come back. The provider itself is played by the
/// test (the whole round trip through a real provider is an end-to-end test).
/// </summary>
public sealed class OIDCLoginTests : IDisposable
{
    /// <summary>
    /// The tests share this one configuration and vary it with "with", which makes a copy. The
    /// client id and scope contain spaces so that URL encoding shows, and the redirect address
    /// names no port.
    /// </summary>
    private static readonly OIDCConfig Provider = new()
    {
        ProviderBaseUrl = "https://id.velmora.test/authorize",
        TokenUrl = "https://id.velmora.test/token",
        RedirectUrl = "http://127.0.0.1/oidc/callback",
        ClientID = "velmora desktop",
        ResponseType = "code",
        Scope = "openid profile",
    };

    private readonly TestLog log = new();
    /// <summary>
    /// Until drains this queue, as the game's main loop would; what the login posts here does not
    /// run before that.
    /// </summary>
    private readonly MainThreadQueue queue = new();
    private readonly RecordingBrowser browser = new();
    /// <summary>
    /// This time moves only when a test advances it, so the five-minute limit given in SignIn
    /// cannot run out by itself.
    /// </summary>
    private readonly FakeTimeProvider clock = new();
    /// <summary>
    /// Redirects are not followed, so a test can examine the 302 and its Location. Following it
    /// would send a request to the made-up provider host.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false });
    private readonly List<OIDCLogin> made = [];
    /// <summary>
    /// Counts signInFailed over the logins a test makes. A test can thus tell one failure from two,
    /// and a replaced sign-in from a failed one.
    /// </summary>
    private int failures;

    private OIDCLogin SignIn(OIDCConfig? config = null)
    {
        // The last argument is how long the sign-in waits for the browser. The timeout test
        // advances the clock by the same five minutes.
        var login = new OIDCLogin(config ?? Provider, browser, queue, log, clock, TimeSpan.FromMinutes(5));
        login.signInFailed += () => failures++;
        made.Add(login);
        return login;
    }

    /// <summary>
    /// Only records the addresses, so no real browser starts. Their order in the list is the order
    /// in which they were opened.
    /// </summary>
    private sealed class RecordingBrowser : IBrowser
    {
        public List<Uri> Opened { get; } = [];
        public void Open(Uri address) => Opened.Add(address);
    }

    /// <summary>
    /// The parsed values are already URL-decoded and must be escaped again before they go into
    /// another address. A parameter that is absent reads as null.
    /// </summary>
    private static System.Collections.Specialized.NameValueCollection Query(string address) => HttpUtility.ParseQueryString(new Uri(address).Query);

    private async Task Until(Func<bool> condition)
    {
        // The deadline uses real time, not the fake clock, so a condition that stays false ends
        // the test after ten seconds.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The condition is checked before the queue is drained, so nothing runs from the queue if
        // it already holds.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException();
            queue.Drain();
            await Task.Delay(2);
        }
    }

    /// <summary>Sends the browser to the listener, as a provider's redirect does.</summary>
    private async Task<(HttpStatusCode Status, string Page, Uri? Location)> Return(Uri redirect, string query)
    {
        // The text is appended to the redirect's path while host and port stay. With
        // /oidc/callback, "?state=x" gives /oidc/callback?state=x, and "/../../favicon.ico" climbs
        // two levels to /favicon.ico.
        using var answer = await http.GetAsync(new Uri(redirect, redirect.AbsolutePath + query));
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync(), answer.Headers.Location);
    }

    [Fact]
    public void The_authorization_address_asks_for_a_code_with_pkce_with_every_value_url_encoded_and_fresh_secrets_each_time()
    {
        var login = SignIn();

        // Perform has not been called, so no listener exists and the redirect address in the
        // result is the configured one, without a port.
        var first = login.OIDCProviderUrl();
        var second = login.OIDCProviderUrl();

        Assert.StartsWith("https://id.velmora.test/authorize?response_type=code&client_id=velmora%20desktop&scope=openid%20profile&nonce=", first);
        Assert.Contains("&redirect_uri=http%3A%2F%2F127.0.0.1%2Foidc%2Fcallback&state=", first);
        var (a, b) = (Query(first), Query(second));
        Assert.Equal("S256", a["code_challenge_method"]);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a["nonce"]);
        Assert.NotEqual(a["nonce"], b["nonce"]);
        Assert.NotEqual(a["state"], b["state"]);
        // An S256 challenge is the hash of the code verifier, so two different challenges mean
        // that each address had a verifier of its own.
        Assert.NotEqual(a["code_challenge"], b["code_challenge"]);
    }

    /// <summary>
    /// The expected address is port 5000 with state "S". Scheme, host and port must match as
    /// written, so localhost does not stand for 127.0.0.1. The path matches by whole segments:
    /// /callback/more counts and /callbackx does not. The last value is the code or the provider's
    /// error, and empty for the other kinds.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000/oidc/callback?state=S&code=C", RedirectKind.Code, "C")]
    [InlineData("http://127.0.0.1:5000/oidc/callback/more?code=C&state=S", RedirectKind.Code, "C")]        // below the redirect path
    [InlineData("http://127.0.0.1:5000/oidc/callback?state=S&error=access_denied", RedirectKind.ProviderError, "access_denied")]
    [InlineData("http://127.0.0.1:5000/oidc/callback?state=S", RedirectKind.NoCode, "")]
    [InlineData("http://127.0.0.1:5000/oidc/callback?state=T&code=C", RedirectKind.WrongState, "")]
    [InlineData("http://127.0.0.1:5000/oidc/callback?code=C", RedirectKind.WrongState, "")]
    [InlineData("http://127.0.0.1:5000/oidc/callback?state=S&state=S&code=C", RedirectKind.WrongState, "")] // a state given twice is no state
    [InlineData("http://127.0.0.1:5000/oidc/callbackx?state=S&code=C", RedirectKind.NotTheRedirect, "")]
    [InlineData("http://127.0.0.1:5000/favicon.ico", RedirectKind.NotTheRedirect, "")]
    [InlineData("http://127.0.0.1:5001/oidc/callback?state=S&code=C", RedirectKind.NotTheRedirect, "")]
    [InlineData("http://localhost:5000/oidc/callback?state=S&code=C", RedirectKind.NotTheRedirect, "")]
    public void A_request_to_the_listener_counts_only_at_the_redirect_address_with_this_sign_ins_state(string address, RedirectKind kind, string value) =>
        Assert.Equal(new Redirect(kind, value), RedirectExamination.Examine(new Uri("http://127.0.0.1:5000/oidc/callback"), new Uri(address), "S"));

    [Fact]
    public void Decode_reads_the_subject_and_full_name_and_keeps_the_whole_token()
    {
        var token = Jwt("""{"sub":"ada","fullname":"Ada Lovelace","name":"Ada"}""");
        var unnamed = Jwt("""{"fullname":"Nobody"}""");

        var identity = OIDCLogin.Decode(token);

        Assert.Equal(("ada", "Ada Lovelace"), (identity.UserName, identity.DisplayName));
        Assert.Equal(token, Assert.Single(identity.ExtraData, e => e.Key == "idToken").Value);
        // A token without a subject does not throw; its user name comes back empty.
        Assert.Equal("", OIDCLogin.Decode(unnamed).UserName);
        // The middle part, "eyJzd", has five characters. Base64url text cannot have a length that
        // leaves one over when divided by four, so decoding must fail.
        Assert.Equal("Illegal base64url string!", Assert.Throws<FormatException>(() => OIDCLogin.Decode("eyJhbGciOiJSUzI1NiJ9.eyJzd.sig")).Message);
    }

    /// <summary>
    /// Joins the three dot-separated parts of a token. The header and the last part are fixed text,
    /// and only the claims vary.
    /// </summary>
    private static string Jwt(string claims) =>
        "eyJhbGciOiJSUzI1NiJ9." + Base64Url.Encode(Encoding.UTF8.GetBytes(claims)) + ".c2ln";

    [Fact]
    public async Task Without_a_logout_address_the_browser_opens_the_sign_in_page_with_the_listeners_own_port()
    {
        var login = SignIn();

        login.Perform(_ => { });

        var opened = Assert.Single(browser.Opened).AbsoluteUri;
        Assert.StartsWith(Provider.ProviderBaseUrl + "?", opened);
        Assert.Equal(AuthenticationState.SigningIn, login.state);
        var redirect = new Uri(Query(opened)["redirect_uri"]!);
        Assert.Equal(login.RedirectAddress, redirect);
        // The configured address names no port, which means 80 for http. Another number shows that
        // the listener's own port was put into the address.
        Assert.NotEqual(80, redirect.Port);
        // The path climbs out of the redirect path to /favicon.ico, which the listener answers as
        // not found rather than as a return.
        Assert.Equal(HttpStatusCode.NotFound, (await Return(redirect, "/../../favicon.ico")).Status);
    }

    [Fact]
    public async Task With_a_logout_address_the_sign_in_page_follows_once_the_logout_page_has_sent_the_browser_back()
    {
        var login = SignIn(Provider with { LogoutUrl = "https://id.velmora.test/logout" });

        login.Perform(_ => { });
        var logout = Assert.Single(browser.Opened).AbsoluteUri;
        var asked = Query(logout);
        // The state is read before the browser comes back, because it changes to SigningIn
        // afterwards.
        var state = login.state;
        var back = await Return(new Uri(asked["post_logout_redirect_uri"]!), "?state=" + Uri.EscapeDataString(asked["state"]!));
        // The answer can arrive before the state changes, so the test drains the queue until it
        // has.
        await Until(() => login.state == AuthenticationState.SigningIn);

        Assert.Equal(AuthenticationState.SigningOut, state);
        Assert.StartsWith("https://id.velmora.test/logout?client_id=velmora%20desktop&post_logout_redirect_uri=", logout);
        // The listener answers the logout return with a redirect, so the same browser page goes on
        // to the sign-in.
        Assert.Equal(HttpStatusCode.Found, back.Status);
        Assert.StartsWith(Provider.ProviderBaseUrl + "?response_type=code", back.Location!.AbsoluteUri);
        // The logout and the sign-in that follows it carry one state, so they belong to the same
        // attempt.
        Assert.Equal(asked["state"], Query(back.Location.AbsoluteUri)["state"]);
    }

    [Fact]
    public async Task A_return_without_this_sign_ins_state_is_ignored_and_the_listener_keeps_waiting()
    {
        var login = SignIn();
        // The callback throws if an identity arrives, so a forged return that was accepted could
        // not go unnoticed.
        login.Perform(_ => throw new Xunit.Sdk.XunitException("no identity may come of it"));
        var redirect = login.RedirectAddress!;

        var forged = await Return(redirect, "?state=forged&code=attackers-code");
        var again = await Return(redirect, "?code=attackers-code");
        // A failure still waiting in the queue would be missed by the count below, so the queue is
        // emptied first.
        queue.Drain();

        Assert.Equal(HttpStatusCode.BadRequest, forged.Status);
        Assert.Contains("not the sign-in the game is waiting for", forged.Page);
        Assert.Equal(HttpStatusCode.BadRequest, again.Status);
        Assert.Equal(0, failures);
        Assert.Contains("*** A redirect without this sign-in's state was ignored", log.Warnings);
    }

    [Fact]
    public async Task A_sign_in_cancelled_at_the_provider_ends_without_an_identity_and_closes_the_listener()
    {
        var login = SignIn();
        var called = false;
        login.Perform(_ => called = true);
        var opened = Query(browser.Opened[0].AbsoluteUri);
        var redirect = login.RedirectAddress!;

        // The error comes with the right state, which is what makes it count. With a wrong one it
        // would be ignored like the forged returns above.
        var page = await Return(redirect, "?error=access_denied&state=" + Uri.EscapeDataString(opened["state"]!));
        await Until(() => failures == 1);

        Assert.Contains("The sign-in was cancelled. You can return to the game.", page.Page);
        Assert.False(called);
        Assert.Null(login.RedirectAddress);
        // With the listener closed, the connection itself fails, so the client throws instead of
        // getting a status.
        await Assert.ThrowsAsync<HttpRequestException>(() => Return(redirect, "?state=x"));
    }

    [Fact]
    public async Task A_browser_that_never_comes_back_times_out_and_the_next_press_starts_a_new_sign_in()
    {
        var login = SignIn();
        login.Perform(_ => { });
        // The address is kept because the second Perform opens a listener at another one.
        var abandoned = login.RedirectAddress!;

        // Moves the clock by exactly the limit set in SignIn, which the warning below reports as
        // 300 s.
        clock.Advance(TimeSpan.FromMinutes(5));
        await Until(() => failures == 1);
        login.Perform(_ => { });

        Assert.Contains(log.Warnings, w => w.StartsWith("*** No sign-in came back from the browser within 300 s", StringComparison.Ordinal));
        await Assert.ThrowsAsync<HttpRequestException>(() => Return(abandoned, "?state=x"));
        Assert.Equal(2, browser.Opened.Count);
        // A bad request is the answer to a wrong state, so it shows that the new listener is
        // running.
        Assert.Equal(HttpStatusCode.BadRequest, (await Return(login.RedirectAddress!, "?state=x")).Status);
    }

    [Fact]
    public async Task Pressing_again_drops_the_waiting_sign_in_and_its_listener()
    {
        var login = SignIn();
        login.Perform(_ => { });
        var first = login.RedirectAddress!;
        var firstState = Query(browser.Opened[0].AbsoluteUri)["state"];

        login.Perform(_ => { });

        Assert.NotEqual(firstState, Query(browser.Opened[1].AbsoluteUri)["state"]);
        await Assert.ThrowsAsync<HttpRequestException>(() => Return(first, "?state=x"));
        // Pressing again replaces the first attempt without reporting it as failed.
        Assert.Equal(0, failures);
    }

    [Theory]
    [InlineData("ResponseType", "id_token")]                           // its token comes in a fragment, which never reaches a listener
    [InlineData("RedirectUrl", "velmora://signed-in")]                 // a web view's redirect: the system browser cannot come back there
    [InlineData("RedirectUrl", "http://192.168.1.20/oidc/callback")]   // not this machine
    [InlineData("TokenUrl", "http://id.velmora.test/token")]           // the code and verifier would cross the network in clear
    [InlineData("ProviderBaseUrl", "")]
    public void A_configuration_the_system_browser_cannot_complete_opens_nothing_and_says_why(string key, string value)
    {
        // Each row changes one setting of an otherwise complete configuration. The key also has to
        // appear in the logged error, so the message must name the setting at fault.
        var config = key switch
        {
            "ResponseType" => Provider with { ResponseType = value },
            "RedirectUrl" => Provider with { RedirectUrl = value },
            "TokenUrl" => Provider with { TokenUrl = value },
            _ => Provider with { ProviderBaseUrl = value },
        };
        var login = SignIn(config);

        login.Perform(_ => { });

        Assert.Empty(browser.Opened);
        // The queue is not drained here, so the failure must be raised within Perform itself.
        Assert.Equal(1, failures);
        Assert.Contains(log.Errors, e => e.StartsWith("*** OpenID Connect sign-in is not configured for the system browser: " + key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_configuration_section_is_read_by_the_names_of_its_fields()
    {
        var config = OIDCConfig.From(new Dictionary<string, string>
        {
            ["LogoutUrl"] = "l", ["ProviderBaseUrl"] = "p", ["RedirectUrl"] = "r", ["ClientID"] = "c", ["ResponseType"] = "code", ["Scope"] = "s", ["TokenUrl"] = "t",
        });

        // Records compare by value, so this one assertion covers all the fields. An empty section
        // must give the defaults rather than throw.
        Assert.Equal(new OIDCConfig { LogoutUrl = "l", ProviderBaseUrl = "p", RedirectUrl = "r", ClientID = "c", ResponseType = "code", Scope = "s", TokenUrl = "t" }, config);
        Assert.Equal(new OIDCConfig(), OIDCConfig.From(new Dictionary<string, string>()));
    }

    public void Dispose()
    {
        // xUnit makes a new instance of the class for each test and disposes it afterwards, so
        // this also releases logins whose sign-in a test left waiting.
        foreach (var login in made) login.Dispose();
        http.Dispose();
    }
}
