/*
 * Runs the sign-in strategies through ProcessCredentials and checks the outcome on three sides:
 * the promise, the alert shown to the player and the backend's signed-in state. Connected gives a
 * client with a session but no account, and ExistingAccount registers one over another connection.
 * Strategies get their input through LoginInput.Feed, as two fields, or through the setters
 * directly. ServerManager.currentUser is static, so the tests belong to the ClientSingletons
 * collection.
 */
using GameSparksKovel;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Protocol.Accounts;

namespace Velmora.Client.Tests.SignIn;

/// <summary>Each strategy against the real service: it signs in, or it shows the alert its failure calls for.</summary>
[Collection(ClientSingletons.Name)]
public sealed class LoginStrategyTests(ServiceFixture service)
{
    private async Task<ClientHarness> Connected()
    {
        var client = new ClientHarness();
        client.ConnectTo(service.Service.SocketAddress);
        await client.Until(() => client.Backend.IsAvailable, "the session");
        return client;
    }

    /// <summary>An account made on a session of its own, so the client under test starts signed out.</summary>
    private async Task<string> ExistingAccount(string password = "quizplay")
    {
        var name = ServiceFixture.NewName();
        using var other = await Connected();
        // Sends the registration request directly rather than through a strategy, so the password
        // can be chosen freely. The default argument is the password that strategies use when none
        // is typed, which lets them sign in to the account.
        await other.Settle(other.Backend.Send(new RegistrationRequest { UserName = name, Password = password }));
        return name;
    }

    /// <summary>
    /// Gives the texts of the latest alert, or two nulls when none was raised, so a missing alert
    /// shows up as a plain mismatch.
    /// </summary>
    private static (string? Title, string? Body) Shown(ClientHarness client) =>
        client.Alerts.Raised is [.., var last] ? (last.title, last.body) : (null, null);

    [Fact]
    public async Task Register_or_login_signs_a_new_name_up_and_in()
    {
        using var client = await Connected();
        var strategy = new RegisterOrLogin();
        var name = ServiceFixture.NewName();
        // The spaces around the name must be gone by the time it is registered: the display name
        // below is compared with the bare name.
        LoginInput.Feed(strategy, "  " + name + " ", "");

        await client.Settle(strategy.ProcessCredentials());

        Assert.True(client.Backend.IsAuthenticated);
        Assert.Equal((client.Backend.UserId, name), (ServerManager.currentUser.userId, ServerManager.currentUser.displayName));
        Assert.Empty(client.Alerts.Raised);
    }

    [Fact]
    public async Task Register_or_login_signs_an_existing_account_in_without_a_word_about_the_failed_registration()
    {
        var name = await ExistingAccount();
        using var client = await Connected();
        var strategy = new RegisterOrLogin();
        strategy.SetUserName(name);

        // The name is taken, so registering fails first and the sign-in that follows succeeds. The
        // failure in between must not reach the player as an alert.
        await client.Settle(strategy.ProcessCredentials());

        Assert.True(client.Backend.IsAuthenticated);
        Assert.Empty(client.Alerts.Raised);
    }

    [Fact]
    public async Task Register_or_login_that_cannot_sign_in_says_the_account_is_deactivated()
    {
        // With this password both steps fail: the name is taken, and the default password that
        // RegisterOrLogin then tries is the wrong one.
        var name = await ExistingAccount(password: "another-password");
        using var client = await Connected();
        var strategy = new RegisterOrLogin();
        strategy.SetUserName(name);

        var error = await client.Rejection(strategy.ProcessCredentials());

        Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", error.Message);
        Assert.Equal(("registration_deactivated_title", "registration_deactivated_message"), Shown(client));
        Assert.False(client.Backend.IsAuthenticated);
    }

    [Theory]
    [InlineData(typeof(RegisterOrLogin), "   ")]
    [InlineData(typeof(LoginByOIDC), "")]
    [InlineData(typeof(LoginOverrideOIDC), " ")]
    [InlineData(typeof(LoginByCodeAndUsername), "")]
    public async Task A_missing_name_shows_the_too_short_alert_and_sends_nothing(Type kind, string name)
    {
        using var client = await Connected();
        var strategy = (ILoginStrategy)Activator.CreateInstance(kind)!;
        // LoginByCodeAndUsername takes its code from the user name and the chosen name from the
        // display name. It keeps this valid code, so that only the chosen name is missing; for the
        // other kinds the next line overwrites it with the blank name.
        strategy.SetUserName("code-" + ServiceFixture.NewName());
        if (kind != typeof(LoginByCodeAndUsername)) strategy.SetUserName(name);
        strategy.SetDisplayName(name);

        var error = await client.Rejection(strategy.ProcessCredentials());

        Assert.Equal("registration_tooShort_message", error.Message);
        Assert.Equal(("registration_tooShort_title", "registration_tooShort_message"), Shown(client));
        // No request waits, so the name was refused on the client and not by the service.
        Assert.Equal(0, client.Backend.WaitingRequests);
        Assert.False(client.Backend.IsAuthenticated);
    }

    [Theory]
    [InlineData(typeof(Login))]
    [InlineData(typeof(LoginByCode))]
    public async Task Login_signs_in_an_existing_code_and_refuses_an_unknown_one_as_incorrect(Type kind)
    {
        var name = await ExistingAccount();
        using var client = await Connected();
        var strategy = (ILoginStrategy)Activator.CreateInstance(kind)!;

        // The prefix turns an existing name into one the service does not know.
        LoginInput.Feed(strategy, "unknown-" + name, "ignored");
        await client.Rejection(strategy.ProcessCredentials());
        Assert.Equal(("registration_credentialsIncorrect_title", "registration_credentialsIncorrect_message"), Shown(client));

        // The same strategy is fed again, which also shows that a failed attempt does not spoil
        // the next. The account has the default password, so signing in works only if the text in
        // the second field is ignored.
        LoginInput.Feed(strategy, name, "whatever the second field holds");
        await client.Settle(strategy.ProcessCredentials());
        Assert.True(client.Backend.IsAuthenticated);
        // The one alert is from the refused attempt; the successful one adds none.
        Assert.Single(client.Alerts.Raised);
    }

    [Fact]
    public async Task Login_checks_nothing_itself_so_an_empty_name_goes_to_the_service_and_is_refused()
    {
        using var client = await Connected();
        var strategy = new Login();

        var attempt = strategy.ProcessCredentials();
        // Read before the attempt is settled: a waiting request proves that the empty name was
        // sent and not stopped on the client.
        Assert.Equal(1, client.Backend.WaitingRequests);
        await client.Rejection(attempt);

        Assert.Equal(("registration_credentialsIncorrect_title", "registration_credentialsIncorrect_message"), Shown(client));
    }

    [Fact]
    public async Task A_review_account_signs_in_with_the_typed_password_whatever_the_letter_case_of_the_marker()
    {
        var name = "Shop_Inspector_" + ServiceFixture.NewName();
        // The account gets a password other than the default, so the sign-in below can succeed
        // only with the typed one.
        using (var other = await Connected())
            await other.Settle(other.Backend.Send(new RegistrationRequest { UserName = name, Password = "Review-2024" }));
        using var client = await Connected();
        var strategy = new LoginByCode();

        // The spaces around both fields must be dropped; GetPassword is checked below for the
        // trimmed text.
        LoginInput.Feed(strategy, " " + name, "  Review-2024  ");
        await client.Settle(strategy.ProcessCredentials());

        Assert.Equal("Review-2024", strategy.GetPassword());
        Assert.True(client.Backend.IsAuthenticated);
    }

    [Fact]
    public async Task Code_and_username_signs_in_with_the_code_and_then_takes_the_chosen_name()
    {
        var code = await ExistingAccount();
        using var client = await Connected();
        var strategy = new LoginByCodeAndUsername();
        LoginInput.Feed(strategy, code, "");
        // Set after Feed, so that this is the name in force when the credentials are processed.
        strategy.SetDisplayName("Chosen Name");

        await client.Settle(strategy.ProcessCredentials());

        // Loads the user from the service, because the point is that the new name was stored there
        // and not just kept in the strategy.
        var details = await client.Settle(GameSparksKovel.Extendable.User.LoadCurrent());
        Assert.Equal("Chosen Name", details.displayName);
    }

    [Fact]
    public async Task Override_sign_in_sends_only_the_override_flag_and_keeps_the_name_as_display_name()
    {
        using var client = await Connected();
        var strategy = new LoginOverrideOIDC();
        var name = ServiceFixture.NewName("sub");
        strategy.SetUserName(name);
        // Left over from an earlier sign-in, as it were; the override must replace the extra data
        // as a whole, or the old token would be sent along with the flag.
        strategy.SetExtraData(new Dictionary<string, object> { ["idToken"] = "stale token" });

        await client.Settle(strategy.ProcessCredentials());

        // Dictionaries are compared by content, so one extra entry, such as the old token, would
        // fail this.
        Assert.Equal(new Dictionary<string, object> { [LoginOverrideOIDC.OverrideVerificationKey] = true }, strategy.GetExtraData());
        Assert.Equal(name, (await client.Settle(GameSparksKovel.Extendable.User.LoadCurrent())).displayName);
    }

    [Fact]
    public async Task A_sign_in_the_service_never_answers_shows_the_connection_lost_texts()
    {
        await using var silent = new SilentService();
        // Time moves only when the test advances it, so the timeout needs no real waiting.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        using var client = new ClientHarness(clock);
        client.ConnectTo(silent.SocketAddress, timeoutSeconds: 5);
        await client.Until(() => client.Backend.IsAvailable, "the silent session");
        var strategy = new LoginByCode();
        strategy.SetUserName("somebody");

        var attempt = strategy.ProcessCredentials();
        // The request must have reached the silent service before the clock moves, otherwise the
        // time would pass before there was anything to time out.
        await client.Until(() => silent.RequestsHeard == 1, "the request to go out");
        // Six seconds, just past the timeout of five given to ConnectTo.
        clock.Advance(TimeSpan.FromSeconds(6));
        var error = await client.Rejection(attempt);

        Assert.Contains("timeout", error.Message);
        Assert.Equal(("error_connection_lost_title", "error_connection_lost_message"), Shown(client));
    }

    /// <summary>
    /// The two flags say whether the first and the second field are shown, followed by their
    /// prompts. A prompt can be set for a hidden field: LoginByOIDC has no fields but still has a
    /// first prompt.
    /// </summary>
    [Theory]
    [InlineData(typeof(Login), true, false, "registration_provideCredentials", "")]
    [InlineData(typeof(LoginByCode), true, true, "registration_username", "Password")]
    [InlineData(typeof(LoginByCodeAndUsername), true, true, "registration_chooseName", "registration_provideYourCode")]
    [InlineData(typeof(RegisterOrLogin), true, false, "registration_chooseName", "")]
    [InlineData(typeof(LoginByOIDC), false, false, "registration_chooseName", "")]
    [InlineData(typeof(LoginOverrideOIDC), true, false, "registration_chooseName", "")]
    public void Each_strategy_asks_for_its_own_fields(Type kind, bool first, bool second, string firstPrompt, string secondPrompt)
    {
        using var client = new ClientHarness();
        var strategy = (ILoginStrategy)Activator.CreateInstance(kind)!;

        Assert.Equal((first, second), (strategy.HasFirstInput(), strategy.HasSecondInput()));
        Assert.Equal((firstPrompt, secondPrompt), (strategy.GetFirstPrompt().Value, strategy.GetSecondPrompt().Value));
        strategy.SetUserName("name");
        strategy.SetDisplayName("other");
        // Only LoginByCodeAndUsername keeps a display name of its own; the others give back the
        // user name, whatever SetDisplayName was told.
        Assert.Equal(kind == typeof(LoginByCodeAndUsername) ? "other" : "name", strategy.GetDisplayName());
    }

    [Fact]
    public async Task A_review_account_with_an_empty_password_field_is_not_signed_in_with_the_default_password()
    {
        var name = "shop_inspector_" + ServiceFixture.NewName();
        // The account really has the default password, so a strategy that fell back to it for a
        // blank field would get in. Being refused shows that it does not.
        using (var other = await Connected())
            await other.Settle(other.Backend.Send(new RegistrationRequest { UserName = name, Password = "quizplay" }));
        using var client = await Connected();
        var strategy = new LoginByCode();

        // Only spaces, which count as empty once trimmed.
        LoginInput.Feed(strategy, name, "   ");
        await client.Rejection(strategy.ProcessCredentials());

        Assert.False(client.Backend.IsAuthenticated);
        Assert.Equal(("registration_credentialsIncorrect_title", "registration_credentialsIncorrect_message"), Shown(client));
    }

    [Fact]
    public void An_ordinary_code_is_given_the_default_password_whatever_the_second_field_holds()
    {
        using var client = new ClientHarness();
        // The test does not wait for a session and sends no credentials; it only reads which
        // password the strategy would use.
        client.ConnectTo(new Uri("ws://127.0.0.1:9/ws"));
        var strategy = new LoginByCode();

        LoginInput.Feed(strategy, "ordinary-code", "typed");

        Assert.Equal("quizplay", strategy.GetPassword());
        // RegisterOrLogin gives the same default even before it has been fed a name.
        Assert.Equal("quizplay", new RegisterOrLogin().GetPassword());
    }
}
