/*
 * Runs the service against a TestIdentityProvider and checks which combinations of token, password
 * and override flag register or sign in a player. xUnit awaits InitializeAsync before each test,
 * and it has to come first because the service's settings carry the provider's discovery address.
 * Register and SignIn each open a socket of their own, so no session carries over between steps,
 * only the stored account does. Tokens are issued at the service's clock, which tests advance to
 * reach expiry or a new key fetch.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Accounts.Oidc;

/// <summary>Registration and sign-in with an ID token of a provider the service trusts, over the wire.</summary>
public sealed class OidcSignInTests : IAsyncLifetime
{
    /// <summary>
    /// Sent even when a token is present, unless a test passes another. An account registered
    /// without a token therefore accepts it later.
    /// </summary>
    private const string DefaultPassword = "quizplay";
    /// <summary>
    /// The one answer expected for a bad token, a wrong password and an unknown name alike, so a
    /// refusal does not tell them apart.
    /// </summary>
    private const string Unrecognised = """{"DETAILS":"UNRECOGNISED"}""";
    private readonly TestIdentityProvider provider = new();

    public async Task InitializeAsync() => await provider.Serve();

    public async Task DisposeAsync() => await provider.DisposeAsync();

    private Task<Service> Run(bool byKeysFile = false, params (string Key, string Value)[] more) =>
        Service.Run(null, provider.Settings(byKeysFile, more));

    /// <summary>
    /// The prefix guarantees letters, so the upper-case form used in the letter-case test always
    /// differs.
    /// </summary>
    private static string NewSubject() => "sub-" + Guid.NewGuid().ToString("N")[..10];

    /// <summary>What the client's OpenID Connect sign-in sends: the subject as user name, the token in the script data.</summary>
    private static JsonObject Request(string userName, string? idToken, string password = DefaultPassword, bool overrideVerification = false)
    {
        // Without a token the key is left out altogether, not sent as null.
        var data = new JsonObject();
        if (idToken is not null) data["idToken"] = idToken;
        if (overrideVerification) data["overrideVerification"] = true;
        return new JsonObject { ["userName"] = userName, ["displayName"] = userName, ["password"] = password, ["scriptData"] = data };
    }

    private static async Task<JsonObject> Register(Service service, JsonObject request)
    {
        await using var client = await service.Open();
        return await client.Ask(".RegistrationRequest", request);
    }

    /// <summary>Signs in on a fresh socket; the answer, and whether the session then counts as signed in.</summary>
    private static async Task<(JsonObject Answer, bool SignedIn)> SignIn(Service service, JsonObject request)
    {
        await using var client = await service.Open();
        var answer = await client.Ask(".AuthenticationRequest", request);
        // Asks for something that needs a signed-in session, even after a refusal: an answer
        // without an error means the socket counts as signed in.
        var details = await client.Ask(".AccountDetailsRequest");
        return (answer, details["error"] is null);
    }

    /// <summary>
    /// Registers a fresh subject with a valid token and returns it. The assertion makes a failed
    /// setup show here and not as a puzzling refusal later.
    /// </summary>
    private async Task<string> OidcAccount(Service service)
    {
        var subject = NewSubject();
        var registered = await Register(service, Request(subject, provider.Token(subject, service.Time.GetUtcNow())));
        Assert.Null(registered["error"]);
        return subject;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_valid_token_registers_its_subject_and_signs_it_in(bool byKeysFile)
    {
        // Run once with keys found through discovery and once with keys read from a file; the
        // outcome must be the same.
        await using var service = await Run(byKeysFile);
        var subject = NewSubject();

        var registered = await Register(service, Request(subject, provider.Token(subject, service.Time.GetUtcNow())));
        var (signedIn, session) = await SignIn(service, Request(subject, provider.Token(subject, service.Time.GetUtcNow())));

        Assert.Null(registered["error"]);
        Assert.True((bool?)registered["newPlayer"]);
        Assert.Null(signedIn["error"]);
        Assert.True(session);
        // The same user id shows that the sign-in found the registered account and did not make
        // another.
        Assert.Equal((string?)registered["userId"], (string?)signedIn["userId"]);
        Assert.Equal(subject, (string?)signedIn["displayName"]);
        Assert.False(string.IsNullOrEmpty((string?)signedIn["authToken"]));
    }

    /// <summary>
    /// Public because the public test method takes it as a parameter.
    /// </summary>
    public enum Flaw { WrongSignature, WrongIssuer, WrongAudience, Expired, NotYetValid, OtherSubject, UnknownKeyId, NotAToken, NoIssuer }

    private string FlawedToken(Flaw flaw, string subject, DateTimeOffset now)
    {
        using var stranger = RSA.Create(2048);
        // Each case departs from an otherwise acceptable token. WrongSignature keeps the published
        // key id but signs with a stranger's key, while UnknownKeyId also names a key nobody
        // published. With now at 12:00, Expired ended at 11:00 and NotYetValid starts at 12:10,
        // both far enough off that the clock skew cannot rescue them.
        return flaw switch
        {
            Flaw.WrongSignature => provider.Token(subject, now, signWith: stranger),
            Flaw.WrongIssuer => provider.Token(subject, now, issuer: "https://elsewhere.velmora.test"),
            Flaw.WrongAudience => provider.Token(subject, now, audience: "another-game"),
            Flaw.Expired => provider.Token(subject, now - TimeSpan.FromHours(2), expiresIn: TimeSpan.FromHours(1)),
            Flaw.NotYetValid => provider.Token(subject, now, notBefore: now + TimeSpan.FromMinutes(10), expiresIn: TimeSpan.FromHours(1)),
            Flaw.OtherSubject => provider.Token("someone-else", now),
            Flaw.UnknownKeyId => provider.Token(subject, now, kid: "key-unknown", signWith: stranger),
            Flaw.NotAToken => "not.a-token",
            Flaw.NoIssuer => provider.Token(subject, now, issuer: null),
            _ => throw new ArgumentOutOfRangeException(nameof(flaw)),
        };
    }

    [Theory]
    [InlineData(Flaw.WrongSignature)]
    [InlineData(Flaw.WrongIssuer)]
    [InlineData(Flaw.WrongAudience)]
    [InlineData(Flaw.Expired)]
    [InlineData(Flaw.NotYetValid)]
    [InlineData(Flaw.OtherSubject)]
    [InlineData(Flaw.UnknownKeyId)]
    [InlineData(Flaw.NotAToken)]
    [InlineData(Flaw.NoIssuer)]
    public async Task A_flawed_token_neither_registers_its_name_nor_signs_an_account_in(Flaw flaw)
    {
        await using var service = await Run();
        var now = service.Time.GetUtcNow();
        var stranger = NewSubject();
        // Registered with a valid token, so the sign-in below has a real account and can fail only
        // because of the flaw.
        var existing = await OidcAccount(service);

        var registration = await Register(service, Request(stranger, FlawedToken(flaw, stranger, now)));
        var (signIn, signedIn) = await SignIn(service, Request(existing, FlawedToken(flaw, existing, now)));
        // This token is sound, so the only reason left for a refusal is that no such account
        // exists.
        var (afterwards, _) = await SignIn(service, Request(stranger, provider.Token(stranger, now)));

        Assert.Equal("""{"idToken":"INVALID"}""", registration.Error());
        Assert.Equal(Unrecognised, signIn.Error());
        Assert.False(signedIn);
        Assert.Equal(Unrecognised, afterwards.Error()); // the refused registration made no account
    }

    [Fact]
    public async Task The_expiry_is_checked_on_the_service_clock_with_a_small_skew()
    {
        await using var service = await Run();
        var subject = await OidcAccount(service);
        // Expires after 60 seconds. The first sign-in, at 90 seconds, is 30 seconds late and
        // passes; the second, at 210 seconds, is 150 seconds late and is refused. The allowed skew
        // must stay between those two.
        var token = provider.Token(subject, service.Time.GetUtcNow(), expiresIn: TimeSpan.FromMinutes(1));

        service.Time.Advance(TimeSpan.FromSeconds(90));
        var (withinSkew, _) = await SignIn(service, Request(subject, token));
        service.Time.Advance(TimeSpan.FromMinutes(2));
        var (past, _) = await SignIn(service, Request(subject, token));

        Assert.Null(withinSkew["error"]);
        Assert.Equal(Unrecognised, past.Error());
    }

    [Fact]
    public async Task An_identity_provider_account_refuses_the_password_alone_exactly_as_a_wrong_password()
    {
        await using var service = await Run();
        var subject = await OidcAccount(service);
        var ordinary = "player-" + Guid.NewGuid().ToString("N")[..8];
        // Only the account is wanted, so its client is closed at once.
        await using (var _ = (await service.NewPlayer(ordinary, password: "right")).Client) { }

        var (alone, signedIn) = await SignIn(service, Request(subject, idToken: null));
        var (wrong, _) = await SignIn(service, new JsonObject { ["userName"] = ordinary, ["password"] = "wrong" });
        // A name that was never registered, as the third case that must give the same answer.
        var (unknown, _) = await SignIn(service, Request(NewSubject(), idToken: null));

        Assert.Equal(Unrecognised, alone.Error());
        Assert.False(signedIn);
        Assert.Equal(wrong.Error(), alone.Error());
        Assert.Equal(unknown.Error(), alone.Error());
    }

    [Fact]
    public async Task A_subject_that_differs_only_in_letter_case_is_another_player()
    {
        await using var service = await Run();
        var subject = await OidcAccount(service);
        var upper = subject.ToUpperInvariant();

        // The token is valid for the upper-case subject, so signature and subject both pass. A
        // lookup that ignored case would let this player into the other one's account.
        var (signIn, signedIn) = await SignIn(service, Request(upper, provider.Token(upper, service.Time.GetUtcNow())));

        Assert.Equal(Unrecognised, signIn.Error());
        Assert.False(signedIn);
    }

    [Fact]
    public async Task A_password_account_of_the_subjects_name_needs_token_and_password_once_and_then_the_token()
    {
        await using var service = await Run();
        var subject = NewSubject();
        // Registered without a token, which makes an ordinary password account under the subject's
        // name.
        Assert.Null((await Register(service, Request(subject, idToken: null)))["error"]);
        var now = service.Time.GetUtcNow();

        // The order of these four matters, as the second one changes the account. A token with a
        // wrong password gets nowhere, token and right password together link the account, and
        // from then on the password alone fails and the token works whatever the password.
        var (tokenWithWrongPassword, _) = await SignIn(service, Request(subject, provider.Token(subject, now), password: "not-it"));
        var (both, _) = await SignIn(service, Request(subject, provider.Token(subject, now)));
        var (passwordAlone, _) = await SignIn(service, Request(subject, idToken: null));
        var (tokenAlone, _) = await SignIn(service, Request(subject, provider.Token(subject, now), password: "not-it"));

        Assert.Equal(Unrecognised, tokenWithWrongPassword.Error());
        Assert.Null(both["error"]);
        Assert.Equal(Unrecognised, passwordAlone.Error());
        Assert.Null(tokenAlone["error"]);
    }

    [Fact]
    public async Task Keys_are_cached_and_fetched_again_for_an_unknown_key_id_once_the_minimum_interval_has_passed()
    {
        await using var service = await Run();
        var subject = await OidcAccount(service);
        // The registration caused this one fetch; the sign-in that follows is served from the
        // cache.
        Assert.Equal(1, provider.KeyFetches);
        Assert.Null((await SignIn(service, Request(subject, provider.Token(subject, service.Time.GetUtcNow())))).Answer["error"]);
        Assert.Equal(1, provider.KeyFetches);

        using var rotated = RSA.Create(2048);
        provider.Publish("key-2", rotated);
        // The new key is already published, but the clock has not moved since the first fetch, so
        // the service may not fetch again and does not know key-2.
        var (tooSoon, _) = await SignIn(service, Request(subject, provider.Token(subject, service.Time.GetUtcNow(), kid: "key-2", signWith: rotated)));
        Assert.Equal(Unrecognised, tooSoon.Error());
        Assert.Equal(1, provider.KeyFetches);

        // Long enough for the minimum interval, left at its default here, to pass.
        service.Time.Advance(TimeSpan.FromSeconds(61));
        var (rotatedIn, _) = await SignIn(service, Request(subject, provider.Token(subject, service.Time.GetUtcNow(), kid: "key-2", signWith: rotated)));
        Assert.Null(rotatedIn["error"]);
        Assert.Equal(2, provider.KeyFetches);

        // An unknown id right after a fetch must not cause another, or made-up tokens could make
        // the service call the provider each time.
        var (madeUp, _) = await SignIn(service, Request(subject, provider.Token(subject, service.Time.GetUtcNow(), kid: "key-made-up")));
        Assert.Equal(Unrecognised, madeUp.Error());
        Assert.Equal(2, provider.KeyFetches);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_override_stands_in_for_a_token_only_where_the_operator_allows_it(bool allowed)
    {
        await using var service = await Run(more: ("Oidc:AllowOverrideVerification", allowed ? "true" : "false"));
        var existing = await OidcAccount(service);
        var newcomer = NewSubject();

        var (overExisting, existingSignedIn) = await SignIn(service, Request(existing, null, overrideVerification: true));
        var registered = await Register(service, Request(newcomer, null, overrideVerification: true));
        // Succeeds in both modes for different reasons: where allowed, the flag stands in for a
        // token; otherwise the flag is ignored and the password matches.
        var (overNewcomer, _) = await SignIn(service, Request(newcomer, null, overrideVerification: true));
        // Tells which kind of account the registration made, since only an ordinary one accepts
        // its password alone.
        var (newcomerByPassword, _) = await SignIn(service, Request(newcomer, null));

        Assert.Null(registered["error"]);
        Assert.Null(overNewcomer["error"]);
        if (allowed)
        {
            Assert.Null(overExisting["error"]);
            Assert.True(existingSignedIn);
            // the override made an identity-provider account: its password alone does not sign it in
            Assert.Equal(Unrecognised, newcomerByPassword.Error());
        }
        else
        {
            Assert.Equal(Unrecognised, overExisting.Error());
            Assert.False(existingSignedIn);
            // the flag was ignored: an ordinary account with its password
            Assert.Null(newcomerByPassword["error"]);
        }
    }

    [Fact]
    public async Task The_token_never_reaches_the_log()
    {
        var logs = new CapturedLogs();
        // Calls Service.Run directly because the log capture has to be added through the options.
        // Verbose logging widens what could leak.
        await using var service = await Service.Run(o =>
        {
            o.VerboseLogging = true;
            o.ConfigureServices = s => s.AddSingleton<ILoggerProvider>(logs);
        }, provider.Settings());
        var subject = NewSubject();
        var good = provider.Token(subject, service.Time.GetUtcNow());
        // Properly signed but for another audience, so it takes the refusal path, where a log line
        // is expected.
        var bad = provider.Token(subject, service.Time.GetUtcNow(), audience: "another-game");

        Assert.Null((await Register(service, Request(subject, good)))["error"]);
        Assert.Equal(Unrecognised, (await SignIn(service, Request(subject, bad))).Answer.Error());

        // Proves that the capture works; with an empty log the checks below would pass without
        // testing anything.
        Assert.Contains(logs.Lines, l => l.Contains("ID token refused"));
        foreach (var token in new[] { good, bad })
        {
            // A JWT is header.claims.signature, and both later parts are searched for separately,
            // so a token logged only in part is caught too.
            Assert.DoesNotContain(logs.Lines, l => l.Contains(token.Split('.')[1]) || l.Contains(token.Split('.')[2]));
        }
    }

    private sealed class CapturedLogs : ILoggerProvider
    {
        /// <summary>
        /// Shared by the loggers of all categories, which may write from several threads at once.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();
        public ILogger CreateLogger(string categoryName) => new Capture(this);
        public void Dispose() { }

        private sealed class Capture(CapturedLogs owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The exception's text is appended, so a token quoted in an exception is found as
            /// well; a null exception adds nothing.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue(formatter(state, exception) + exception);
        }
    }
}
