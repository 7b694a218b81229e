/*
 * Checks how focus and pause changes reported by the host reach the stage and its components. The
 * tests drive a HeadlessGame through Focus and Pause, and Listener components write down what they
 * hear, so each assert compares a list of words in order. The stage's own state and its two change
 * events are checked beside the component callbacks.
 */
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;

namespace Velmora.Engine.Tests.Scene;

public sealed class ApplicationEventsTests
{
    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];
        /// <summary>
        /// When set, this component is disabled from inside the pause callback, that is, while the
        /// stage is still passing the change round.
        /// </summary>
        public Component? SwitchOffOnPause { get; set; }
        public override void OnApplicationFocus(bool focused) => Heard.Add(focused ? "focus" : "blur");
        public override void OnApplicationPause(bool paused)
        {
            Heard.Add(paused ? "pause" : "resume");
            if (SwitchOffOnPause is not null) SwitchOffOnPause.Enabled = false;
        }
    }

    public enum Step { Focus, Pause }

    private static void Apply(HeadlessGame game, Step step, bool on)
    {
        if (step == Step.Focus) game.Focus(on);
        else game.Pause(on);
    }

    /// <summary>
    /// The first change has to differ from the starting state, which is focused and not paused;
    /// hence false for Focus and true for Pause.
    /// </summary>
    [Theory]
    [InlineData(Step.Focus, false, "blur", "focus")]
    [InlineData(Step.Pause, true, "pause", "resume")]
    public void Only_running_components_hear_a_change_once_and_hear_its_undoing(Step step, bool first, string heardFirst, string heardBack)
    {
        using var game = HeadlessGame.Start();
        var running = game.Stage.Root.AddChild("Hub").AddComponent<Listener>();
        var hidden = game.Stage.Root.AddChild("Closed");
        hidden.SetActive(false);
        // Two ways of not running are covered: this component sits on an inactive node, the next
        // one is itself disabled on an active node.
        var onHidden = hidden.AddComponent<Listener>();
        var disabled = game.Stage.Root.AddChild("Off").AddComponent(new Listener { Enabled = false });
        // Both events are subscribed but only the one under test is recorded. Three calls should
        // leave two entries: for Focus, false, false, true gives [false, true].
        var raised = new List<bool>();
        game.Stage.ApplicationFocusChanged += v => { if (step == Step.Focus) raised.Add(v); };
        game.Stage.ApplicationPauseChanged += v => { if (step == Step.Pause) raised.Add(v); };

        Apply(game, step, first);
        Apply(game, step, first);   // the host repeats a state it already reported
        Apply(game, step, !first);

        Assert.Equal([heardFirst, heardBack], running.Heard);
        Assert.Equal([first, !first], raised);
        Assert.Empty(onHidden.Heard);
        Assert.Empty(disabled.Heard);
    }

    [Fact]
    public void The_stage_remembers_the_state_for_screens_shown_after_the_change()
    {
        using var game = HeadlessGame.Start();
        Assert.True(game.Stage.HasApplicationFocus);
        Assert.False(game.Stage.IsApplicationPaused);

        game.Focus(false);
        game.Pause();
        // Added after both changes, so it is not told of them afterwards and has to ask the stage;
        // it hears only the resume that follows.
        var late = game.Stage.Root.AddChild("Late").AddComponent<Listener>();

        Assert.False(game.Stage.HasApplicationFocus);
        Assert.True(game.Stage.IsApplicationPaused);
        Assert.Empty(late.Heard);
        game.Pause(false);
        Assert.Equal(["resume"], late.Heard);
    }

    [Fact]
    public void A_component_switched_off_or_destroyed_by_an_earlier_listener_no_longer_hears()
    {
        using var game = HeadlessGame.Start();
        // The order matters: First hears the pause before Second and disables it, so Second must
        // be checked again at its turn and not just when the round begins.
        var first = game.Stage.Root.AddChild("First").AddComponent<Listener>();
        var second = game.Stage.Root.AddChild("Second").AddComponent<Listener>();
        var gone = game.Stage.Root.AddChild("Gone");
        var onGone = gone.AddComponent<Listener>();
        first.SwitchOffOnPause = second;
        gone.Destroy();

        game.Pause();

        Assert.Equal(["pause"], first.Heard);
        Assert.Empty(second.Heard);
        Assert.Empty(onGone.Heard);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        // With RethrowExceptions off, both failures end as log lines, which the asserts below look
        // for: one names the stage event, the other the component's method and its node.
        var log = new RecordingLog { RethrowExceptions = false };
        using var game = HeadlessGame.Start(options: new StageOptions { Log = log });
        game.Stage.ApplicationPauseChanged += _ => throw new InvalidOperationException("socket gone");
        // Added before Good, so that the exception comes ahead of the listener that must still
        // hear.
        game.Stage.Root.AddChild("Bad").AddComponent<Throwing>();
        var good = game.Stage.Root.AddChild("Good").AddComponent<Listener>();

        game.Pause();

        Assert.Equal(["pause"], good.Heard);
        Assert.Contains(log.Lines, l => l.Contains("ApplicationPauseChanged"));
        Assert.Contains(log.Lines, l => l.Contains("Throwing.OnApplicationPause on Bad"));
    }

    private sealed class Throwing : Component
    {
        public override void OnApplicationPause(bool paused) => throw new InvalidOperationException("boom");
    }
}
