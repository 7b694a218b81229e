/*
 * Checks the order in which alerts reach the one alert window and how their answers get back to
 * the caller. Start builds a frame with a splash page; the tests then raise alerts through
 * AlertDispatcher, advance the game so the window can open, and tap a button or go back.
 * Dispatched alerts wait in a queue and can be held, while the loader and ShowAlert get past the
 * hold. Answers return either through the two actions or through the promise from Ask. ShownAlert
 * is null whenever no alert is showing.
 */
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using static Velmora.Client.Tests.Frame.ScreenFrame;

namespace Velmora.Client.Tests.Frame;

public sealed class AlertQueueTests
{
    private const string Yes = "AlertDispatcher/Panel/YesNoBtns/YesBtn";
    private const string No = "AlertDispatcher/Panel/YesNoBtns/NoBtn";
    private const string Ok = "AlertDispatcher/Panel/OkBtn";

    [Fact]
    public void Alerts_dispatched_together_are_shown_one_after_another_each_answer_running_its_own_action()
    {
        using var frame = Start(Page("Splash"));
        var ran = new List<string>();
        // All three are dispatched before any time passes, so they have to queue. Each action
        // carries its alert's name, which would reveal an answer that went to the wrong alert.
        foreach (var name in new[] { "A", "B", "C" })
            AlertDispatcher.DispatchAlert(name, "body " + name, AlertKind.YesNo, false, () => ran.Add(name + " yes"), () => ran.Add(name + " no"));

        var shown = new List<string?>();
        foreach (var button in new[] { Yes, No, Yes })
        {
            // Half a second lets the previous window close and the next one open before its title
            // is read and its button tapped.
            frame.Game.Advance(0.5);
            shown.Add(frame.ShownAlert?.Title);
            frame.Game.Tap(button);
        }
        frame.Game.Advance(0.6);

        Assert.Equal(["A", "B", "C"], shown);
        Assert.Equal(["A yes", "B no", "C yes"], ran);
        Assert.Null(frame.ShownAlert);
        Assert.False(frame.Game.Find("AlertDispatcher").ActiveSelf);
    }

    [Fact]
    public void While_alerts_are_held_only_urgent_ones_show_and_the_waiting_one_follows_the_release()
    {
        using var frame = Start(Page("Splash"));
        // With these texts each key is shown as its own name, so the loader can be recognised by
        // "battle_loading_round" below.
        frame.ReceiveKeyNameTexts();
        // A loader is ignored until the first hide, so this call is needed for the ShowLoader
        // further down to have an effect.
        frame.Manager.HideLoader();
        AlertDispatcher.HoldAlerts(true);

        AlertDispatcher.DispatchAlert("Invitation", "Ada wants to play");
        frame.Game.Advance(0.5);
        Assert.Null(frame.ShownAlert);

        // The loader counts as urgent and shows in spite of the hold, ahead of the invitation that
        // was dispatched earlier.
        frame.Manager.ShowLoader();
        frame.Game.Advance(0.5);
        Assert.Equal(("battle_loading_round", ""), frame.ShownAlert);

        frame.Manager.HideLoader();
        frame.Game.Advance(0.6);
        Assert.Null(frame.ShownAlert);
        // Called without an argument, HoldAlerts reports the state: showing and hiding the loader
        // has not ended the hold.
        Assert.True(AlertDispatcher.HoldAlerts());

        // The invitation was kept, not dropped, and comes up once the hold ends.
        AlertDispatcher.HoldAlerts(false);
        frame.Game.Advance(0.5);
        Assert.Equal(("Invitation", "Ada wants to play"), frame.ShownAlert);
    }

    [Fact]
    public void The_first_loader_is_ignored_until_a_hide_and_hiding_it_leaves_any_other_alert_on_screen()
    {
        using var frame = Start(Page("Splash"));
        frame.ReceiveKeyNameTexts();

        frame.Manager.ShowLoader();
        Assert.Null(frame.ShownAlert);

        AlertDispatcher.DispatchAlert("Error", "Something went wrong");
        // Hiding the loader must close only the loader's own alert; here another one is due and
        // has to survive the call.
        frame.Manager.HideLoader();
        frame.Game.Advance(0.6);

        Assert.Equal(("Error", "Something went wrong"), frame.ShownAlert);
    }

    [Fact]
    public void An_answer_settles_the_promise_with_the_choice_before_the_next_alert_comes_up()
    {
        using var frame = Start(Page("Splash"));
        var answers = new List<(AlertAnswer, string?)>();
        // The continuation notes the title on screen at the moment it runs; null means that no
        // alert was showing then.
        AlertDispatcher.Ask("Rematch?", "Play Ada again").Done(a => answers.Add((a, frame.ShownAlert?.Title)));
        AlertDispatcher.Ask("Saved", "", AlertKind.Default).Done(a => answers.Add((a, frame.ShownAlert?.Title)));
        frame.Game.Advance(0.5);

        frame.Game.Tap(No);
        frame.Game.Advance(0.5);
        // Nothing is advanced after this tap, so the promise must be settled within the tap
        // itself.
        frame.Game.Tap(Ok);

        // each continuation runs with the window just closed, before the next alert opens it
        Assert.Equal([(AlertAnswer.No, null), (AlertAnswer.Ok, null)], answers);
    }

    [Fact]
    public void A_blocking_alert_has_answered_before_the_call_returns_and_stays_until_closed_from_outside()
    {
        using var frame = Start(Page("Splash"));

        var answer = AlertDispatcher.Ask("Maintenance", "Back at 22:00", AlertKind.Blocking);
        // The promise already has its value without a step of the game, because a blocking alert
        // has no button that could settle it later.
        Assert.Equal(AlertAnswer.None, answer.Value);

        // Neither going back nor five seconds of waiting closes it, and both sets of buttons are
        // hidden.
        frame.Game.Back();
        frame.Game.Advance(5);
        Assert.Equal(("Maintenance", "Back at 22:00"), frame.ShownAlert);
        Assert.False(frame.Game.Find(Ok).ActiveSelf);
        Assert.False(frame.Game.Find("AlertDispatcher/Panel/YesNoBtns").ActiveSelf);
    }

    [Theory]
    [InlineData(AlertKind.Default, AlertAnswer.Ok)]
    [InlineData(AlertKind.YesNo, AlertAnswer.No)]
    [InlineData(AlertKind.Privacy, AlertAnswer.No)]
    public void Escape_answers_an_alert_with_its_dismissive_button(AlertKind kind, AlertAnswer expected)
    {
        using var frame = Start(Page("Splash"));
        var answer = AlertDispatcher.Ask("Title", "Body", kind);
        // The window must be open before the key is pressed, as going back answers the alert that
        // is showing.
        frame.Game.Advance(0.5);

        frame.Game.Back();

        // An alert with a single button is answered with Ok, one with two buttons with No, so
        // leaving it never counts as consent.
        Assert.Equal(expected, answer.Value);
    }

    [Fact]
    public void Shown_at_once_an_alert_passes_the_hold_and_the_queue()
    {
        using var frame = Start(Page("Splash"));
        AlertDispatcher.HoldAlerts(true);

        // ShowAlert opens the window although the hold is on and never released, and its promise
        // stays pending until the button is tapped.
        var shown = AlertDispatcher.ShowAlert("Now", "at once", AlertKind.Default, null, null);
        frame.Game.Advance(0.5);
        Assert.Equal(("Now", "at once"), frame.ShownAlert);
        frame.Game.Tap(Ok);

        Assert.False(shown.IsPending);
    }

    [Fact]
    public void Alerts_raised_anywhere_in_the_client_reach_the_window()
    {
        using var frame = Start(Page("Splash"));
        frame.ReceiveKeyNameTexts();

        // Raised by text keys through Alerts rather than AlertDispatcher. As the texts are key
        // names, the window must show the keys themselves.
        Alerts.Dispatch(LocalizationStrings.error_generic_title, LocalizationStrings.error_generic_message);
        frame.Game.Advance(0.5);

        Assert.Equal(("error_generic_title", "error_generic_message"), frame.ShownAlert);
        Assert.Contains("error_generic_message", frame.Game.VisibleTexts);
        Assert.Contains("button_ok", frame.Game.VisibleTexts);
    }

    [Fact]
    public void Alerts_raised_while_the_pages_are_built_show_once_the_manager_has_started()
    {
        // The callback runs before the manager has started, so both alerts must wait in the queue
        // and then appear in the order they were raised.
        using var frame = StartAfter(() =>
        {
            AlertDispatcher.DispatchAlert("Welcome", "first");
            AlertDispatcher.DispatchAlert("Second", "second");
        }, Page("Splash"));
        frame.Game.Advance(0.5);

        Assert.Equal(("Welcome", "first"), frame.ShownAlert);
        frame.Game.Tap(Ok);
        frame.Game.Advance(0.5);
        Assert.Equal(("Second", "second"), frame.ShownAlert);
    }

    [Fact]
    public void Texts_that_fail_to_arrive_raise_no_alert_only_a_log_line()
    {
        using var frame = Start(Page("Splash"));

        // The title arrives but the body fails, and one failed text is enough: the alert is given
        // up, the error is passed on in the returned promise and its message is logged.
        var dispatched = AlertDispatcher.DispatchAlert(Velmora.Client.Util.Promise<string>.Resolved("Title"),
            Velmora.Client.Util.Promise<string>.Rejected(new InvalidOperationException("no texts")));
        frame.Game.Advance(0.5);

        Assert.NotNull(dispatched.Error);
        Assert.Null(frame.ShownAlert);
        Assert.Contains("Exception occurred! no texts", frame.Log.Errors);
    }
}
