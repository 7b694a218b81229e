/*
 * Exercises sign-in by name or code against a real service, which each test starts for itself
 * through Service. Connected opens a client on that service, Typed builds the strategy as the
 * sign-in screen would, and the test then waits for success or for a rejection. What lasts between
 * clients is the MemoryPreferences profile: handing the same instance to a second client plays a
 * restart, and deleting its token key first plays a logout. OlderAccount and SignInError work
 * through clients of their own, so they leave the profile under test alone.
 */
using System.Buffers.Text;
using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Protocol.Accounts;
using Velmora.Server;
using Velmora.Server.Accounts;

namespace Velmora.Client.Tests.SignIn;

/// <summary>
/// Signing in by a name or code alone, profile by profile, against the real service: a name is its
/// profile's alone, and an account an older client made with the shared password moves over once.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class NameSignInTests
{
    /// <summary>
    /// OlderAccount registers with this password, and the tests then check whether it still opens
    /// the account. The closed service further down gets the same value as the password to refuse.
    /// </summary>
    private const string SharedPassword = "quizplay";

    /// <summary>
    /// A service of the test's own: the refused sign-ins these tests make count against the loopback
    /// address, which the other tests' shared service must keep unlocked.
    /// </summary>
    private static Task<RunningVelmoraServer> Service(Action<VelmoraServerOptions>? configure = null)
    {
        var options = new VelmoraServerOptions { Content = ServiceFixture.Content() };
        // Settings are passed as strings. The hash iterations are set before configure runs, so a
        // test can still override them, along with the content.
        options.Settings["Accounts:PasswordHashIterations"] = "1000";
        configure?.Invoke(options);
        return VelmoraServer.StartAsync(options);
    }

    private static async Task<ClientHarness> Connected(Uri socketAddress, MemoryPreferences? profile = null)
    {
        // The profile decides who this client is: the same instance brings back the secret and
        // token of an earlier client. Whoever calls this disposes the client.
        var client = new ClientHarness(preferences: profile);
        client.ConnectTo(socketAddress);
        // Returning only once the backend is available lets callers send or sign in straight away.
        await client.Until(() => client.Backend.IsAvailable, "the session");
        return client;
    }

    /// <summary>What the sign-in screen does with the typed name (a code strategy also gets the name as its chosen name).</summary>
    private static ILoginStrategy Typed(Type kind, string name, string secondField = "")
    {
        // The kind needs a public parameterless constructor and must implement ILoginStrategy;
        // otherwise the creation or the cast throws and the test fails here.
        var strategy = (ILoginStrategy)Activator.CreateInstance(kind)!;
        LoginInput.Feed(strategy, name, secondField);
        strategy.SetDisplayName(name);
        return strategy;
    }

    /// <summary>
    /// A missing key and an empty value both come back as null, so Assert.Null on the result means
    /// that the profile holds no secret.
    /// </summary>
    private static string? SecretOf(MemoryPreferences profile) =>
        profile.GetString(DeviceSecret.Key, "") is { Length: > 0 } secret ? secret : null;

    /// <summary>Asks the service on a socket of its own whether the password signs the name in; the error object, or null.</summary>
    private static async Task<string?> SignInError(Uri socketAddress, string name, string password)
    {
        // No profile is passed to the probe, so its sign-in cannot replace the token of the
        // profile under test.
        using var probe = await Connected(socketAddress);
        var answer = probe.Backend.Send(new AuthenticationRequest { UserName = name, Password = password });
        // The wait is for any answer at all, because a refusal is as valid a result here as a
        // success. Null therefore means that the password was accepted.
        await probe.Until(() => !answer.IsPending, "the probe's answer");
        return answer.Error?.Message;
    }

    /// <summary>An account as an older client made it: registered with the shared password.</summary>
    private static async Task<string> OlderAccount(Uri socketAddress)
    {
        var name = ServiceFixture.NewName();
        using var older = await Connected(socketAddress);
        // The request goes straight to the backend rather than through a login strategy, so the
        // account gets exactly this password and no profile holds a secret for it.
        await older.Settle(older.Backend.Send(new RegistrationRequest { UserName = name, Password = SharedPassword }));
        return name;
    }

    /// <summary>
    /// One name, three clients: the first takes it, a second profile is refused, and the first
    /// profile gets in again. The player id kept from the first client proves at the end that it is
    /// the same account and not a fresh one.
    /// </summary>
    [Theory]
    [InlineData(typeof(RegisterOrLogin))]
    [InlineData(typeof(LoginOverrideOIDC))]
    public async Task A_name_is_the_profile_that_took_it_alone_and_signs_in_there_again_after_a_restart(Type kind)
    {
        await using var service = await Service();
        var name = ServiceFixture.NewName();
        var first = new MemoryPreferences();
        string? playerId;
        // The inner scope closes this client before the others connect, so only the first profile
        // carries anything over.
        using (var client = await Connected(service.SocketAddress, first))
        {
            await client.Settle(Typed(kind, name).ProcessCredentials());
            playerId = client.Backend.UserId;
        }

        var second = new MemoryPreferences();
        using (var intruder = await Connected(service.SocketAddress, second))
        {
            // The strategy is built from the same kind and name as before; only the profile
            // differs, so the refusal must come from that.
            var refused = await intruder.Rejection(Typed(kind, name).ProcessCredentials());

            Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", refused.Message);
            // The index ^1 takes the alert raised last, which is the one that belongs to this
            // refusal.
            Assert.Equal(("registration_deactivated_title", "registration_deactivated_message"),
                (intruder.Alerts.Raised[^1].title, intruder.Alerts.Raised[^1].body));
            Assert.False(intruder.Backend.IsAuthenticated);
        }

        // the first profile again, signed out as after a logout: the name alone signs it in
        first.DeleteKey(PreferencesTokenStore.Key);
        using var again = await Connected(service.SocketAddress, first);
        // With the token gone, connecting alone must not sign the client in. Without this check,
        // the assertions below could pass through a stored token and say nothing about the name.
        Assert.False(again.Backend.IsAuthenticated);
        await again.Settle(Typed(kind, name).ProcessCredentials());

        Assert.Equal(playerId, again.Backend.UserId);
        Assert.Empty(again.Alerts.Raised);
        // each profile made its own secret, of 256 random bits
        Assert.Equal(32, System.Buffers.Text.Base64Url.DecodeFromChars(SecretOf(first)).Length);
        Assert.NotEqual(SecretOf(first), SecretOf(second));
    }

    /// <summary>
    /// The older account is reached through four strategies, and the outcome must be the same for
    /// each: the account opens, and from then on only the secret in the profile opens it.
    /// </summary>
    [Theory]
    [InlineData(typeof(RegisterOrLogin))]
    [InlineData(typeof(Login))]
    [InlineData(typeof(LoginByCode))]
    [InlineData(typeof(LoginByCodeAndUsername))]
    public async Task An_account_made_with_the_shared_password_moves_to_the_profiles_secret_at_its_next_sign_in(Type kind)
    {
        await using var service = await Service();
        var name = await OlderAccount(service.SocketAddress);
        var profile = new MemoryPreferences();
        using (var client = await Connected(service.SocketAddress, profile))
        {
            // The account was registered with the shared password, so "whatever" in the second
            // field matches nothing. A success shows that the typed text did not decide the
            // sign-in.
            await client.Settle(Typed(kind, name, "whatever").ProcessCredentials());

            Assert.True(client.Backend.IsAuthenticated);
            Assert.Empty(client.Alerts.Raised);
        }

        // The move is checked from both sides, on separate connections: the old password no longer
        // works, and the secret held by the profile does.
        Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", await SignInError(service.SocketAddress, name, SharedPassword));
        Assert.Null(await SignInError(service.SocketAddress, name, SecretOf(profile)!));
        // the move ended the sign-in made with the shared password; the token the client kept is the new one
        using var restarted = await Connected(service.SocketAddress, profile);
        // No strategy runs on this client, so the token stored in the profile is the only way it
        // can become authenticated.
        await restarted.Until(() => restarted.Backend.IsAuthenticated, "the stored token's sign-in");
    }

    [Fact]
    public async Task A_move_whose_answer_never_came_still_signs_in_with_the_secret_next_time()
    {
        await using var service = await Service();
        var name = await OlderAccount(service.SocketAddress);
        var profile = new MemoryPreferences();
        using (var client = await Connected(service.SocketAddress, profile))
            await client.Settle(Typed(typeof(Login), name).ProcessCredentials());
        // the service changed the password, but the client never heard so
        profile.DeleteKey(DeviceSecret.InUseKey);
        // Without a token the next client has to sign in by name. The secret itself stays in the
        // profile; only the InUseKey entry beside it is gone, as it would be if the answer had
        // been lost.
        profile.DeleteKey(PreferencesTokenStore.Key);

        using var again = await Connected(service.SocketAddress, profile);
        await again.Settle(Typed(typeof(Login), name).ProcessCredentials());

        // The password was already changed to the secret, so the shared password would fail now.
        // Success means that the secret was used although nothing in the profile marked it as in
        // use.
        Assert.True(again.Backend.IsAuthenticated);
        Assert.Empty(again.Alerts.Raised);
    }

    [Fact]
    public async Task Signing_in_by_name_tries_no_wrong_password_first_so_players_behind_one_address_are_never_locked_out()
    {
        // With a limit of 1, a single refused password would count against all four players below,
        // since their clients all connect from the loopback address.
        await using var service = await Service(o => o.Settings["Accounts:MaxFailedLoginsPerAddress"] = "1");
        var players = new List<(string Name, MemoryPreferences Profile)>();
        // Three accounts start on the shared password, each with an empty profile of its own. The
        // fourth name, added next, is not registered, so its first round is a sign-up.
        for (var i = 0; i < 3; i++) players.Add((await OlderAccount(service.SocketAddress), new MemoryPreferences()));
        players.Add((ServiceFixture.NewName(), new MemoryPreferences()));

        // each moves over (or signs up), then signs in again by name as after a logout
        foreach (var round in new[] { "first", "again" })
            foreach (var (name, profile) in players)
            {
                // In the first round there is no token to delete yet. In the second this is the
                // logout, which forces a sign-in by name with the secret made in round one.
                profile.DeleteKey(PreferencesTokenStore.Key);
                using var client = await Connected(service.SocketAddress, profile);
                await client.Settle(Typed(typeof(RegisterOrLogin), name).ProcessCredentials());
                // The round is passed as the failure message, to tell a failed move or sign-up
                // from a failed return.
                Assert.True(client.Backend.IsAuthenticated, round);
            }
    }

    /// <summary>
    /// The first row types the account's own password as a code. The second types nothing, and the
    /// account is on the shared password.
    /// </summary>
    [Theory]
    [InlineData(typeof(LoginByCode), "Review-2024", "Review-2024")]
    [InlineData(typeof(RegisterOrLogin), "", SharedPassword)]
    public async Task A_review_account_keeps_its_password_on_every_reviewers_device(Type kind, string typed, string password)
    {
        await using var service = await Service();
        // In the second row this prefix is what sets the account apart from those of OlderAccount,
        // which are also on the shared password but do move to a secret.
        var name = "Shop_Inspector_" + ServiceFixture.NewName();
        using (var setUp = await Connected(service.SocketAddress))
            await setUp.Settle(setUp.Backend.Send(new RegistrationRequest { UserName = name, Password = password }));

        // Two empty profiles play two devices. If the first device moved the account to a secret
        // of its own, the second could not know it and would be refused.
        foreach (var device in new[] { new MemoryPreferences(), new MemoryPreferences() })
        {
            using var reviewer = await Connected(service.SocketAddress, device);
            await reviewer.Settle(Typed(kind, name, typed).ProcessCredentials());

            Assert.True(reviewer.Backend.IsAuthenticated);
            // No secret may be left in the profile after the sign-in, which shows that no move was
            // begun on this device.
            Assert.Null(SecretOf(device));
        }
        // The password is tried once more after both devices have signed in, because a change made
        // by the second would not show inside the loop.
        Assert.Null(await SignInError(service.SocketAddress, name, password));
    }

    [Fact]
    public async Task With_the_shared_password_refused_new_names_still_sign_up_and_an_account_still_on_it_is_refused()
    {
        // DefaultAccountPassword names the password and RefuseDefaultAccountPassword turns the
        // refusal on; this test sets both.
        await using var closed = await Service(o =>
        {
            o.Settings["Accounts:DefaultAccountPassword"] = SharedPassword;
            o.Settings["Accounts:RefuseDefaultAccountPassword"] = "true";
        });
        var olderName = ServiceFixture.NewName();
        using (var setUp = await Connected(closed.SocketAddress))
        {
            // This service refuses the shared password, so the account is registered with another
            // one and its stored hash is replaced afterwards. UserId is set by then because the
            // registration has been settled.
            await setUp.Settle(setUp.Backend.Send(new RegistrationRequest { UserName = olderName, Password = "placeholder" }));
            // The hash comes from the service's own PasswordHashing, so it has the form and
            // settings the service expects when it checks a password.
            await closed.Store.Accounts.UpdatePasswordHash(setUp.Backend.UserId!,
                closed.Services.GetRequiredService<PasswordHashing>().Hash(SharedPassword), CancellationToken.None);
        }

        using var client = await Connected(closed.SocketAddress);
        await client.Settle(Typed(typeof(RegisterOrLogin), ServiceFixture.NewName()).ProcessCredentials());
        Assert.True(client.Backend.IsAuthenticated);

        using var older = await Connected(closed.SocketAddress);
        // The profile is new and the account is on the refused password, so neither a secret nor
        // the shared password can open it.
        await older.Rejection(Typed(typeof(RegisterOrLogin), olderName).ProcessCredentials());
        Assert.False(older.Backend.IsAuthenticated);
        Assert.Equal("registration_deactivated_title", older.Alerts.Raised[^1].title);
    }

    [Fact]
    public async Task The_device_secret_reaches_neither_the_clients_log_nor_the_services()
    {
        var serviceLog = new ServiceLog();
        // The capturing provider is registered inside the service, and verbose logging is on so
        // that detailed lines are searched as well.
        await using var logged = await Service(o =>
        {
            o.VerboseLogging = true;
            o.ConfigureServices = s => s.AddSingleton<ILoggerProvider>(serviceLog);
        });
        var name = await OlderAccount(logged.SocketAddress);
        var profile = new MemoryPreferences();
        var clientLines = new List<string>();

        using (var client = await Connected(logged.SocketAddress, profile))
        {
            await client.Settle(Typed(typeof(RegisterOrLogin), name).ProcessCredentials());
            // The same client signs in twice to cover two paths: the first name moves an older
            // account to the secret, and this new name signs up.
            await client.Settle(Typed(typeof(RegisterOrLogin), ServiceFixture.NewName()).ProcessCredentials());
            clientLines.AddRange([.. client.Log.Infos, .. client.Log.Warnings, .. client.Log.Errors, .. client.Log.Exceptions]);
        }
        using (var intruder = await Connected(logged.SocketAddress))
        {
            // A client with another profile tries the moved name, so that the service has a failed
            // sign-in to log.
            await intruder.Rejection(Typed(typeof(RegisterOrLogin), name).ProcessCredentials());
            clientLines.AddRange([.. intruder.Log.Infos, .. intruder.Log.Warnings, .. intruder.Log.Errors, .. intruder.Log.Exceptions]);
        }

        var secret = SecretOf(profile)!;
        // This proves that the capture works. Without it, the two checks below would also pass on
        // an empty log.
        Assert.Contains(serviceLog.Lines, l => l.Contains("failed sign-in"));
        Assert.DoesNotContain(clientLines, l => l.Contains(secret));
        Assert.DoesNotContain(serviceLog.Lines, l => l.Contains(secret));
    }

    /// <summary>Every line the service logs, at every level.</summary>
    private sealed class ServiceLog : ILoggerProvider
    {
        /// <summary>
        /// A concurrent queue, because the service may log from several threads while the test
        /// runs.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        /// <summary>
        /// Loggers of every category write to the one queue of their owner, so the category name is
        /// not kept.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new Capture(this);

        public void Dispose()
        {
        }

        private sealed class Capture(ServiceLog owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// A formatter usually leaves the exception out, so its text is appended and searched
            /// too. A null exception adds nothing to the line.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue(formatter(state, exception) + exception);
        }
    }
}
