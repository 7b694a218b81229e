/*
 * Plays the whole provider sign-in over real HTTP and sockets. One development provider is started
 * for each test; Service opens a table configured for it, Game connects a player whose packaged
 * config points at it, and Press starts the sign-in and returns at once with a record that later
 * callbacks fill in. The tests then move the client on by pumping it in Until and look at the
 * record, the browser's last page, the logs and the alerts. The failing cases each change one
 * thing: the audience, the keys, the nonce or the state. Whatever is opened goes into the lists
 * that DisposeAsync empties out.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Web;
using GameSparksKovel;
using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Client.SignIn;
using Velmora.Client.Util;
using Velmora.DevIdentity;
using Velmora.EndToEnd.Tests.Support;
using PackagedConfig = Velmora.Client.Backend.Config;

namespace Velmora.EndToEnd.Tests.SignIn;

/// <summary>
/// A player signs in at the development identity provider through the browser (an HTTP client
/// that fills the provider's form), the game takes the code on its loopback listener, and the
/// service, which trusts that provider, signs the subject up and in.
/// </summary>
public sealed class ProviderSignInTests : IAsyncLifetime
{
    private const string ClientId = "velmora-desktop";
    /// <summary>
    /// Compared with the whole error message, so spacing and letter case count.
    /// </summary>
    private const string Unrecognised = """{"DETAILS":"UNRECOGNISED"}""";
    /// <summary>
    /// The limit for a single wait in Until, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string keyFile = Path.Combine(Path.GetTempPath(), "velmora-devidentity-" + Guid.NewGuid().ToString("N")[..12] + ".pem");
    private readonly List<string> files = [];
    private readonly List<(Player Player, FormFillingBrowser Browser)> players = [];
    private readonly List<Table> tables = [];
    private RunningDevIdentity provider = null!;

    public async Task InitializeAsync()
    {
        // The key has to be on disk before the provider starts, because the provider's settings
        // name the file and not the key.
        using (var key = RSA.Create(2048)) await File.WriteAllTextAsync(keyFile, key.ExportPkcs8PrivateKeyPem());
        files.Add(keyFile);
        // The client id and the redirect address must equal the ones Game writes into the packaged
        // config.
        provider = await DevIdentityProvider.StartAsync(new DevIdentityOptions
        {
            Settings =
            {
                ["DevIdentity:SigningKeyFile"] = keyFile,
                ["DevIdentity:Clients:game:ClientId"] = ClientId,
                ["DevIdentity:Clients:game:RedirectUris:0"] = "http://127.0.0.1/oidc/callback",
            },
        });
    }

    public async Task DisposeAsync()
    {
        // The order runs from users to what they use: players and their browsers, then the
        // services, then the provider, and last the key files that the provider and a service were
        // configured with. Each client session is disposed through Do while its player still
        // exists.
        foreach (var (player, browser) in players)
        {
            player.Do(() => ClientSession.Current.Dispose());
            player.Dispose();
            browser.Dispose();
        }
        foreach (var table in tables) await table.DisposeAsync();
        await provider.DisposeAsync();
        foreach (var file in files) File.Delete(file);
    }

    /// <summary>A service that trusts the provider, unless told to expect another audience or to check with other keys.</summary>
    private async Task<Table> Service(string audience = ClientId, string? keysFile = null)
    {
        // Just one source of keys is configured: with no keysFile the service gets the provider's
        // discovery address, otherwise the entry is named KeysFile and holds the given path.
        var table = await Table.Open(new Dictionary<string, string>
        {
            ["Accounts:PasswordHashIterations"] = "1000",
            ["Oidc:Providers:dev:Issuer"] = provider.Issuer,
            ["Oidc:Providers:dev:Audience"] = audience,
            [keysFile is null ? "Oidc:Providers:dev:Discovery" : "Oidc:Providers:dev:KeysFile"] = keysFile ?? provider.Discovery.AbsoluteUri,
        });
        tables.Add(table);
        return table;
    }

    /// <summary>A game built to sign in at the provider, connected and not yet signed in; its browser types the subject's names.</summary>
    private async Task<(Player Player, FormFillingBrowser Browser, string Subject)> Game(Table table, bool logoutFirst = false)
    {
        // A fresh subject for each game, "ada-" and eight hex digits, keeps accounts apart. The
        // same text serves as the player's name and as the user name typed in the form.
        var subject = "ada-" + Guid.NewGuid().ToString("N")[..8];
        var browser = new FormFillingBrowser(subject, "Ada Lovelace");
        var player = new Player(subject, table.Service.SocketAddress);
        // Listed before the wait below, so that a session that never becomes available is still
        // disposed.
        players.Add((player, browser));
        // Config and browser are put in place before the first pump. LogoutUrl is the one entry
        // that varies: it is empty unless the test wants the browser sent through the provider's
        // sign-out first.
        player.Resources.Texts[PackagedConfig.ResourcePath] = $"""
            <config>
              <e k="loginStrategy">LoginByOIDC</e>
              <e k="oidcEnvironment">acceptance</e>
              <oidcAcceptance>
                <e k="LogoutUrl">{(logoutFirst ? provider.LogoutEndpoint.AbsoluteUri : "")}</e>
                <e k="ProviderBaseUrl">{provider.AuthorizeEndpoint}</e>
                <e k="TokenUrl">{provider.TokenEndpoint}</e>
                <e k="RedirectUrl">http://127.0.0.1/oidc/callback</e>
                <e k="ClientID">{ClientId}</e>
                <e k="ResponseType">code</e>
                <e k="Scope">openid profile</e>
              </oidcAcceptance>
            </config>
            """;
        player.Session.Browser = browser;
        await Until(player, () => player.Available, "the session");
        return (player, browser, subject);
    }

    /// <summary>What the sign-in screen does on its button: the provider sign-in, and with its identity the configured strategy.</summary>
    private sealed class SignInPress
    {
        /// <summary>
        /// Stays null until the provider sign-in succeeds; a refused sign-in leaves both this and
        /// Credentials null.
        /// </summary>
        public UserInfo? Identity;
        public Promise? Credentials;
        public int Failures;
    }

    /// <summary>
    /// Returns while the sign-in is still under way. The callback given to Perform fills the record
    /// later, so callers wait on its fields.
    /// </summary>
    private static SignInPress Press(Player player) => player.Do(() =>
    {
        var press = new SignInPress();
        var strategy = PackagedConfig.instance.GetLoginStrategyObject();
        Assert.IsType<LoginByOIDC>(strategy);
        // Subscribed before Perform, so that a failure raised during that call is counted too.
        OIDCLogin.instance.signInFailed += () => press.Failures++;
        OIDCLogin.instance.Perform(identity =>
        {
            press.Identity = identity;
            // The strategy must hold the identity before ProcessCredentials is called on it.
            LoginInput.Feed(strategy, identity);
            press.Credentials = strategy.ProcessCredentials();
        });
        return press;
    });

    /// <summary>
    /// Pumps the player and then tests the condition, until it holds or the time is up. The
    /// deadline is looked at only after a failed test, so a condition met on the last pass still
    /// counts. A timeout reports the player's errors and last five warnings.
    /// </summary>
    private static async Task Until(Player player, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            player.Pump();
            if (condition()) return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Waited in vain for {what}; errors: {string.Join(" | ", player.Log.Errors)}; warnings: {string.Join(" | ", player.Log.Warnings.TakeLast(5))}");
            await Task.Delay(2);
        }
    }

    private static bool Authenticated(Player player) => player.Do(() => ClientPlatform.Current.Backend.IsAuthenticated);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_player_signs_in_at_the_provider_in_the_browser_and_the_game_is_authenticated_as_the_subject(bool logoutFirst)
    {
        var table = await Service();
        var (ada, browser, subject) = await Game(table, logoutFirst);

        var press = Press(ada);
        // The pattern is false for null as well as for a pending promise, so this waits through
        // both the browser part and the service's answer.
        await Until(ada, () => press.Credentials is { IsPending: false }, "the sign-in");
        var (status, page) = await browser.LastPage;

        Assert.Null(press.Credentials!.Error);
        Assert.True(Authenticated(ada));
        Assert.Equal((subject, "Ada Lovelace"), (press.Identity!.UserName, press.Identity.DisplayName));
        Assert.Equal(subject, ada.Do(() => ServerManager.currentUser.displayName));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("You can return to the game", page);
        Assert.Empty(ada.RaisedAlerts.Raised);
        Assert.Equal(0, press.Failures);
        // Single shows that the game opened the browser once: after a sign-out the way to the
        // sign-in page is by redirect. Only paths are compared, which leaves the query out.
        Assert.Equal(logoutFirst ? provider.LogoutEndpoint.AbsolutePath : provider.AuthorizeEndpoint.AbsolutePath, Assert.Single(browser.Opened).AbsolutePath);
        Assert.Equal(logoutFirst, ada.Log.Infos.Contains("*** Signed out at the provider; the browser goes on to the sign-in page"));
        Assert.Null(ada.Do(() => OIDCLogin.instance.RedirectAddress));   // the listener closed with the redirect
    }

    public enum Untrusted { WrongSignature, WrongAudience }

    [Theory]
    [InlineData(Untrusted.WrongSignature)]
    [InlineData(Untrusted.WrongAudience)]
    public async Task A_token_the_service_cannot_verify_signs_nobody_in(Untrusted flaw)
    {
        // Either the service expects an audience other than the client id, or it checks with a key
        // the provider never signed with; the rest matches the successful sign-in.
        var table = flaw == Untrusted.WrongAudience ? await Service(audience: "another-game") : await Service(keysFile: ImpostorKeys());
        var (ada, _, subject) = await Game(table);

        var press = Press(ada);
        await Until(ada, () => press.Credentials is { IsPending: false }, "the sign-in");

        Assert.Equal(subject, press.Identity!.UserName);   // the game passed the token on; the service refused it
        Assert.Equal(Unrecognised, press.Credentials!.Error!.Message);
        Assert.False(Authenticated(ada));
        Assert.Equal("registration_deactivated_title", ada.RaisedAlerts.Raised[^1].title);
    }

    /// <summary>A key set that names the provider's key id with another key: the provider's signatures do not verify against it.</summary>
    private string ImpostorKeys()
    {
        using var other = RSA.Create(2048);
        var p = other.ExportParameters(includePrivateParameters: false);
        var path = Path.Combine(Path.GetTempPath(), "velmora-impostor-jwks-" + Guid.NewGuid().ToString("N")[..12] + ".json");
        // The provider's own key id is reused so that a lookup by id finds a key and the check
        // fails on the signature, not on a missing key. Only the public half is written.
        File.WriteAllText(path, new JsonObject
        {
            ["keys"] = new JsonArray(new JsonObject
            {
                ["kty"] = "RSA", ["use"] = "sig", ["alg"] = "RS256", ["kid"] = provider.KeyId,
                ["n"] = Base64Url.Encode(p.Modulus!), ["e"] = Base64Url.Encode(p.Exponent!),
            }),
        }.ToJsonString());
        files.Add(path);
        return path;
    }

    [Fact]
    public async Task A_token_issued_for_another_nonce_is_refused_by_the_game_before_anything_is_sent()
    {
        var table = await Service();
        var (ada, browser, _) = await Game(table);
        // a page that swaps the nonce gets the provider to issue a token for another sign-in
        browser.Meddle = address => WithParameter(address, "nonce", Guid.NewGuid().ToString());

        var press = Press(ada);
        // Waits on the failure count, because Credentials is never set when the game itself
        // refuses the token.
        await Until(ada, () => press.Failures == 1, "the refusal");
        var (_, page) = await browser.LastPage;

        Assert.Null(press.Identity);
        Assert.Null(press.Credentials);
        Assert.Contains("*** ID token refused: its nonce is not the one this sign-in sent", ada.Log.Errors);
        Assert.Contains("The sign-in did not succeed", page);
        Assert.False(Authenticated(ada));
    }

    [Fact]
    public async Task A_redirect_with_another_state_is_turned_away_and_the_players_own_sign_in_still_completes()
    {
        var table = await Service();
        var (ada, browser, _) = await Game(table);
        // Only the visited address is changed. Opened keeps the address as the game gave it, which
        // is what Reopen uses below.
        browser.Meddle = address => WithParameter(address, "state", "forged");

        var press = Press(ada);
        // The forged visit is awaited before Reopen, which replaces LastPage. The pump then lets
        // the client take note of the stray redirect while its sign-in is still waiting.
        var (forgedStatus, forgedPage) = await browser.LastPage;
        ada.Pump();
        browser.Reopen();
        await Until(ada, () => press.Credentials is { IsPending: false }, "the sign-in");

        Assert.Equal(HttpStatusCode.BadRequest, forgedStatus);
        Assert.Contains("not the sign-in the game is waiting for", forgedPage);
        Assert.Contains("*** A redirect without this sign-in's state was ignored", ada.Log.Warnings);
        Assert.Null(press.Credentials!.Error);
        Assert.True(Authenticated(ada));
    }

    private static Uri WithParameter(Uri address, string name, string value)
    {
        // The parsed collection replaces a value that is present, adds one that is not, and
        // encodes itself again in ToString: "?state=abc&nonce=n" with state set to "forged"
        // becomes "state=forged&nonce=n".
        var query = HttpUtility.ParseQueryString(address.Query);
        query[name] = value;
        return new UriBuilder(address) { Query = query.ToString() }.Uri;
    }
}
