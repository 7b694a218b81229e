/*
 * Drives the sign-in screen by typing, keys and taps in a simulated game, and checks what is
 * shown, what has the focus and which attempts are made. Each test builds a SignInWorld; by
 * default its strategy only records attempts, and the test answers them by resolving or rejecting.
 * Time passes only through Frame and Advance, so a test has to call them before it looks at a
 * later effect. What the device remembers is in MemoryPreferences, and a second world on the same
 * instance plays the next start of the game.
 */
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.SignIn;

/// <summary>The sign-in screen as a player meets it: fields, privacy notice, press block, agreement, keyboard.</summary>
public sealed class SignInScreenTests
{
    /// <summary>
    /// The paths are put together from the screen's own name constants, so a renamed node is
    /// followed here without a change.
    /// </summary>
    private const string Card = RegistrationActivity.NodeName + "/" + RegistrationActivity.CardName;
    private const string NameField = RegistrationActivity.NodeName + "/" + RegistrationActivity.FirstFieldName;
    private const string Button = RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName;

    private const string NoButton = "AlertDispatcher/Panel/YesNoBtns/NoBtn";

    [Fact]
    public void Before_the_first_sign_in_the_privacy_notice_asks_and_Yes_goes_on_with_the_same_name()
    {
        using var world = new SignInWorld();

        // No field is focused first: the text reaches the name field because the screen opens with
        // the focus there.
        world.Game.Type("Jörg");
        world.Game.Key(Key.Enter);
        world.Game.Advance(0.5);

        Assert.Equal(nameof(LocalizationStrings.privacy_title), world.AlertShown);
        Assert.Empty(world.Strategy.Attempts);

        world.Game.Key(Key.Enter);                       // Yes has the focus

        // The name was typed once, before the notice. It must still be there when Yes lets the
        // held-back sign-in go on.
        Assert.Equal("Jörg", Assert.Single(world.Strategy.Attempts).UserName);
        Assert.Equal(1, world.Preferences.GetInt(RegistrationActivity.PrivacySeenKey));
    }

    [Fact]
    public void Declining_the_privacy_notice_signs_nobody_in_and_offers_the_button_again()
    {
        using var world = new SignInWorld();
        world.Game.Type("Jörg");
        world.Game.Key(Key.Enter);
        world.Game.Advance(0.5);

        world.Game.Tap(NoButton);
        world.Game.Advance(0.5);

        Assert.Null(world.AlertShown);
        Assert.Empty(world.Strategy.Attempts);
        Assert.True(world.IsOn(Button));
        // A key that was never written reads as 0, so the notice will ask again at the next
        // sign-in.
        Assert.Equal(0, world.Preferences.GetInt(RegistrationActivity.PrivacySeenKey));
    }

    [Fact]
    public void Once_accepted_the_privacy_notice_is_not_shown_on_the_next_start()
    {
        // Both worlds use these preferences, and the first is disposed before the second starts,
        // so the saved answer is all that links them.
        var device = new MemoryPreferences();
        using (var first = new SignInWorld(preferences: device))
        {
            first.Game.Type("Jörg");
            first.Game.Key(Key.Enter);
            first.Game.Advance(0.5);
            first.Game.Key(Key.Enter);
        }

        using var next = new SignInWorld(preferences: device);
        next.Game.Type("Jörg");
        next.Game.Key(Key.Enter);
        next.Game.Advance(0.5);

        Assert.Null(next.AlertShown);
        Assert.Single(next.Strategy.Attempts);
    }

    /// <summary>
    /// The notice needs both its title and its link; when either text is missing, it is left out.
    /// </summary>
    [Theory]
    [InlineData(LocalizationStrings.privacy_title)]
    [InlineData(LocalizationStrings.privacy_link)]
    public void Without_a_privacy_notice_in_this_language_the_sign_in_goes_straight_on(LocalizationStrings empty)
    {
        using var world = new SignInWorld(texts: new TextsWithout(empty));

        world.Game.Type("Jörg");
        world.Game.Key(Key.Enter);
        world.Game.Advance(0.5);

        Assert.Null(world.AlertShown);
        Assert.Single(world.Strategy.Attempts);
        // Skipping the notice must not count as having seen it. The key stays unwritten, so the
        // notice can still be shown where its texts exist.
        Assert.False(world.Preferences.HasKey(RegistrationActivity.PrivacySeenKey));
    }

    [Fact]
    public void A_second_press_within_five_seconds_is_ignored_and_a_failure_lifts_the_block_at_once()
    {
        using var world = PrivacySeen();
        world.Game.Type("Jörg");
        world.Game.Key(Key.Enter);

        // The name field gets the focus back so that Enter is a real second press and not a key
        // that nobody receives.
        world.Game.Focus(NameField);
        world.Game.Key(Key.Enter);
        // Half a second short of the five-second block, so the third press must be ignored as
        // well.
        world.Game.Advance(4.5);
        world.Game.Key(Key.Enter);
        Assert.Single(world.Strategy.Attempts);

        world.Strategy.Attempts[0].Answer.Reject(new Exception("refused"));
        // One frame is enough for the button to return. The block had not run out, so the
        // rejection must have lifted it.
        world.Game.Frame();
        Assert.True(world.IsOn(Button));
        world.Game.Key(Key.Enter);

        Assert.Equal(2, world.Strategy.Attempts.Count);
    }

    [Fact]
    public void After_five_seconds_of_real_time_a_press_counts_again()
    {
        using var world = PrivacySeen();
        world.Game.Stage.Clock.TimeScale = 15;
        world.Game.Type("Jörg");
        world.Game.Key(Key.Enter);

        // Just past the five seconds; the first attempt is still unanswered, so only the elapsed
        // time can have lifted the block.
        world.Game.Advance(5.1);
        world.Game.Focus(NameField);
        world.Game.Key(Key.Enter);

        Assert.Equal(2, world.Strategy.Attempts.Count);
    }

    [Fact]
    public void A_successful_sign_in_is_remembered_on_the_device()
    {
        using var world = PrivacySeen();
        world.Game.Type("Jörg");
        world.Game.Key(Key.Enter);

        world.Strategy.Attempts[0].Answer.Resolve();

        // No frame runs after the answer, so the key has to be written while the answer is being
        // resolved.
        Assert.Equal(1, world.Preferences.GetInt(GameSparksKovel.Connection.WasLoggedKey));
    }

    [Fact]
    public void While_connecting_the_spinner_stands_in_for_the_button_which_comes_with_the_connection_and_the_focus()
    {
        using var world = new SignInWorld(available: false);
        Assert.True(world.IsOn(Card + "/activityIndicatorConnecting"));
        Assert.False(world.IsOn(Button));

        // The connection is made by hand, and the frame after it lets the screen change over
        // before it is examined.
        world.Link.Establish();
        world.Game.Frame();

        Assert.True(world.IsOn(Button));
        Assert.False(world.IsOn(Card + "/activityIndicatorConnecting"));
        Assert.Equal(world.Game.Find(NameField).Path, world.Game.Focused);
    }

    [Fact]
    public void A_player_who_came_from_a_logout_gets_the_button_without_waiting_for_the_connection()
    {
        var device = new MemoryPreferences();
        // The start is the same as in the test above, without a connection. Only this flag
        // differs, so it is what brings the button out early.
        device.SetInt(RegistrationActivity.CameFromLogoutKey, 1);
        using var world = new SignInWorld(preferences: device, available: false);

        Assert.True(world.IsOn(Button));
        Assert.False(world.IsOn(Card + "/activityIndicatorConnecting"));
    }

    [Fact]
    public void Tab_walks_from_the_name_to_the_button_and_Shift_Tab_back()
    {
        using var world = PrivacySeen();
        Assert.Equal(world.Game.Find(NameField).Path, world.Game.Focused);

        world.Game.Key(Key.Tab);
        Assert.Equal(world.Game.Find(Button).Path, world.Game.Focused);

        world.Game.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Equal(world.Game.Find(NameField).Path, world.Game.Focused);
    }

    [Fact]
    public void A_two_field_build_walks_from_name_to_code_on_Enter_and_signs_in_from_the_code()
    {
        // With keepStrategy the screen keeps the strategy built from this name, so the two fields
        // are laid out as in a real build.
        using var world = new SignInWorld(strategy: "LoginByCodeAndUsername", keepStrategy: true);
        world.Preferences.SetInt(RegistrationActivity.PrivacySeenKey, 1);
        var attempts = 0;
        world.SignIn.loginButton.Clicked += () => attempts++;

        world.Game.Type("Jörg");
        world.Game.Key(Key.Enter);
        // Enter in the first field only moves on to the second, whose placeholder must ask for the
        // code.
        Assert.Equal(world.Game.Find(RegistrationActivity.NodeName + "/" + RegistrationActivity.SecondFieldName).Path, world.Game.Focused);
        Assert.Equal(nameof(LocalizationStrings.registration_provideYourCode), world.SignIn.secondFieldPlaceholder.Text);

        // The recording strategy is put in only after the layout has been checked, so that the
        // sign-in from the code field can be counted without a server.
        world.SignIn.UseStrategy(world.Strategy);
        world.SignIn.secondField.Focus();
        world.Game.Type("K3Y");
        world.Game.Key(Key.Enter);

        Assert.Single(world.Strategy.Attempts);
    }

    [Fact]
    public void With_no_strategy_configured_one_field_asks_for_a_player_name()
    {
        using var world = new SignInWorld(strategy: "", keepStrategy: true);

        // An empty strategy name falls back to RegisterOrLogin, which is why just the name field
        // is shown.
        Assert.IsType<RegisterOrLogin>(world.SignIn.loginStrategy);
        Assert.True(world.IsOn(NameField));
        Assert.False(world.IsOn(RegistrationActivity.NodeName + "/" + RegistrationActivity.SecondFieldName));
        Assert.Equal(nameof(LocalizationStrings.registration_chooseName), world.SignIn.firstFieldPlaceholder.Text);
    }

    [Fact]
    public void An_identity_provider_build_shows_only_the_provider_button_and_offers_it_again_when_the_provider_fails()
    {
        using var world = new SignInWorld(strategy: "LoginByOIDC", keepStrategy: true);
        // The privacy notice is marked as seen, so Enter on the provider button leads straight to
        // the sign-in.
        world.Preferences.SetInt(RegistrationActivity.PrivacySeenKey, 1);
        var provider = RegistrationActivity.NodeName + "/" + RegistrationActivity.OidcLoginButtonName;

        Assert.True(world.IsOn(provider));
        Assert.False(world.IsOn(Button));
        Assert.False(world.IsOn(NameField));
        Assert.False(world.IsOn(RegistrationActivity.NodeName + "/" + RegistrationActivity.SecondFieldName));
        Assert.Equal(world.Game.Find(provider).Path, world.Game.Focused);

        // this build's provider is not configured: the sign-in ends at once without an identity
        world.Game.Key(Key.Enter);
        world.Game.Frame();

        Assert.Contains(world.Log.Errors, e => e.Contains("OpenID Connect sign-in is not configured"));
        // The button must be back and focused after one frame, so the player can try again from
        // the keyboard.
        Assert.True(world.IsOn(provider));
        Assert.Equal(world.Game.Find(provider).Path, world.Game.Focused);
    }

    [Fact]
    public void The_agreement_comes_first_with_its_OK_focused_and_once_accepted_never_again()
    {
        var device = new MemoryPreferences();
        using (var first = new SignInWorld(agreement: "true", preferences: device))
        {
            Assert.True(first.IsOn(AgreementPopup.NodeName));
            // The agreement lies over the sign-in screen and must hold the focus, or the Enter
            // below would go to the name field.
            Assert.Equal(first.Game.Find(AgreementPopup.NodeName + "/" + AgreementPopup.OkButtonName).Path, first.Game.Focused);

            first.Game.Key(Key.Enter);
            first.Game.Advance(0.5);

            Assert.False(first.IsOn(AgreementPopup.NodeName));
            Assert.Equal(1, device.GetInt(Velmora.Client.Game.GameController.AgreementAcceptedKey));
            // the sign-in screen below gets the keyboard back
            Assert.Equal(first.Game.Find(NameField).Path, first.Game.Focused);
        }

        // A new world on the same device: the accepted agreement is read from the preferences,
        // although the build still asks for it.
        using var next = new SignInWorld(agreement: "true", preferences: device);
        Assert.False(next.IsOn(AgreementPopup.NodeName));
    }

    [Fact]
    public void Without_the_build_asking_for_it_no_agreement_is_shown()
    {
        using var world = new SignInWorld(agreement: "false");
        Assert.False(world.IsOn(AgreementPopup.NodeName));
    }

    /// <summary>
    /// Builds a world in which the notice was already accepted, so that Enter reaches the strategy
    /// at once. The key is written before the world is built, as if left by an earlier start.
    /// </summary>
    private static SignInWorld PrivacySeen()
    {
        var device = new MemoryPreferences();
        device.SetInt(RegistrationActivity.PrivacySeenKey, 1);
        return new SignInWorld(preferences: device);
    }
}
