/*
 * Checks buttons, and briefly toggles, input fields and sliders, through a headless game that is
 * pressed, tapped and typed into like a real one. Button art is recognised by texture name:
 * Picture names the textures, PlayButton builds the button from them, and DrawnPicture reads the
 * name back from the batches of the last drawn frame. A changed state therefore needs a frame
 * before its picture can be checked. The listener tests record calls in a list, so that order and
 * count are compared together.
 */
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Testing;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Tests.Widgets;

public sealed class ButtonTests
{
    private static readonly UiBuilder ui = new();

    /// <summary>
    /// The pixel data takes four bytes per pixel. The name must start with "play_", because
    /// DrawnPicture finds the button's batch by that prefix and expects exactly one match.
    /// </summary>
    private static Sprite Picture(string name, int width = 300, int height = 120) =>
        Sprite.Of(new Texture(width, height, new byte[width * height * 4], name));

    private static readonly Sprite up = Picture("play_up"), down = Picture("play_down"), disabled = Picture("play_disabled");

    /// <summary>
    /// A null argument falls back to the shared disabled art, so a button without any has to be
    /// built by the test itself.
    /// </summary>
    private static HeadlessGame PlayButton(Sprite? disabledArt = null) =>
        HeadlessGame.Start(stage => stage.Root.Add(ui.SpriteButton("Play", up, down, disabledArt ?? disabled, "Play").AnchorCenter()));

    // The picture the frame really drew for the button (its own batch, not the text's).
    private static string? DrawnPicture(HeadlessGame game) =>
        game.Drawn.Batches.Select(b => b.TextureName).Single(n => n is not null && n.StartsWith("play_"));

    [Fact]
    public void A_picture_button_shows_its_down_art_while_held_and_its_up_art_again_after_the_click()
    {
        using var game = PlayButton();
        var clicks = 0;
        game.Find<Button>("Play").onClick.AddListener(() => clicks++);
        Assert.Equal("play_up", DrawnPicture(game));
        // Nothing sets a size, so the button takes that of its up art, 300 by 120.
        Assert.Equal(up.Region.Size, game.Find("Play").Size);

        game.Press("Play");
        Assert.Equal("play_down", DrawnPicture(game));
        game.Release();
        game.Frame();
        Assert.Equal("play_up", DrawnPicture(game));
        // Press and release together count as one click.
        Assert.Equal(1, clicks);
        Assert.Contains("Play", game.VisibleTexts);
    }

    [Fact]
    public void A_press_that_slides_off_shows_the_up_art_while_the_pointer_is_away()
    {
        using var game = PlayButton();
        // The move to the corner covers hundreds of units. The high threshold keeps it from
        // turning into a drag, so the button is still pressed while the pointer is elsewhere.
        game.Stage.Input.DragThreshold = 1000;
        game.Press("Play");
        game.Stage.Input.PointerMoved(new System.Numerics.Vector2(5, 5));
        game.Frame(2);
        Assert.Equal("play_up", DrawnPicture(game));
        game.Release();
    }

    [Fact]
    public void A_disabled_picture_button_shows_its_disabled_art_and_ignores_taps_until_enabled_again()
    {
        using var game = PlayButton();
        var button = game.Find<Button>("Play");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.Interactable = false;
        game.Frame();
        Assert.Equal("play_disabled", DrawnPicture(game));
        // The tap lands on the disabled button and must not reach the listener.
        game.Tap("Play");
        Assert.Equal(0, clicks);

        button.Interactable = true;
        game.Frame();
        Assert.Equal("play_up", DrawnPicture(game));
        // The image holds the up art again, so the disabled art was not left behind as its sprite.
        Assert.Equal(up, game.Find<Image>("Play").Sprite);
    }

    [Fact]
    public void Without_disabled_art_a_disabled_picture_button_is_dimmed_so_it_never_looks_usable()
    {
        // No disabled art is passed. The button is disabled through the CanvasGroup of its parent
        // screen and not by its own Interactable, so the group's state has to reach it.
        using var game = HeadlessGame.Start(stage => stage.Root.Add(ui.Screen("Menu", ui.SpriteButton("Play", up, down).AnchorCenter())));
        var button = game.Find<Button>("Menu/Play");
        var image = game.Find<Image>("Menu/Play");
        game.Find<CanvasGroup>("Menu").Interactable = false;
        game.Frame();
        Assert.Equal("play_up", DrawnPicture(game));
        // With no art to swap in, the up picture stays and the tint alone marks the state.
        Assert.Equal(button.DisabledTint, image.StateTint);
    }

    [Fact]
    public void A_reused_button_runs_only_the_listeners_bound_since_it_was_cleared()
    {
        using var game = PlayButton();
        var button = game.Find<Button>("Play");
        var calls = new List<string>();
        // A named function is used because RemoveListener needs an equal delegate; a second lambda
        // with the same body would not match.
        void First() => calls.Add("first");
        button.onClick.AddListener(First);
        button.Clicked += () => calls.Add("event");
        game.Tap("Play");

        button.onClick.RemoveListener(First);
        game.Tap("Play");
        // Clears the Clicked handler as well, since the event and onClick share one list. The taps
        // add "first" and "event", then "event", then "rebound".
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => calls.Add("rebound"));
        game.Tap("Play");

        Assert.Equal(["first", "event", "event", "rebound"], calls);
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    [Fact]
    public void A_listener_removed_by_an_earlier_one_during_a_click_does_not_run_and_one_added_waits_for_the_next()
    {
        using var game = PlayButton();
        var button = game.Find<Button>("Play");
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void Late() => calls.Add("late");
        // The first click removes Second before its turn and adds Late, which has to wait. The
        // second click runs Late once; the copy added during that click waits again.
        button.onClick.AddListener(() => { calls.Add("first"); button.onClick.RemoveListener(Second); button.onClick.AddListener(Late); });
        button.onClick.AddListener(Second);

        game.Tap("Play");
        Assert.Equal(["first"], calls);
        game.Tap("Play");
        Assert.Equal(["first", "first", "late"], calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        using var game = PlayButton();
        // Lets the log record the exception instead of throwing it again, which would end the test
        // before the second listener is checked.
        game.Log.RethrowExceptions = false;
        var button = game.Find<Button>("Play");
        var ran = false;
        button.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.onClick.AddListener(() => ran = true);
        game.Tap("Play");
        Assert.True(ran);
        // The entry must be an error that holds the message and names the button, so the failing
        // widget can be found from the log.
        Assert.Contains(game.Log.Lines, l => l.Contains("broken listener") && l.StartsWith("error:") && l.Contains("Play"));
    }

    [Fact]
    public void Toggle_and_field_listeners_can_be_cleared_and_their_events_share_the_lists()
    {
        using var game = HeadlessGame.Start(stage => stage.Root.Add(
            ui.Toggle("Sound", "Sound").AnchorCenter(y: 300), ui.InputField("Name", "Name").AnchorCenter()));
        var toggle = game.Find<Toggle>("Sound");
        var seen = new List<string>();
        toggle.ValueChanged += on => seen.Add($"event {on}");
        toggle.onValueChanged.AddListener(on => seen.Add($"listener {on}"));
        game.Tap("Sound");
        // Removes the ValueChanged handler too, because both ways of listening share one list. The
        // second tap therefore records nothing.
        toggle.onValueChanged.RemoveAllListeners();
        game.Tap("Sound");

        var field = game.Find<InputField>("Name");
        field.onValueChanged.AddListener(text => seen.Add(text));
        // The tap gives the field the focus, so the typed text goes there. Every character raises
        // its own change with the whole text so far: "J", then "Jö".
        game.Tap("Name");
        game.Type("Jö");
        Assert.Equal(["event True", "listener True", "J", "Jö"], seen);
    }

    [Fact]
    public void Widgets_set_up_before_they_are_placed_keep_their_values_and_listeners()
    {
        var heard = new List<float>();
        // The slider is never added to a stage. Its maximum is set before the value so that 4 lies
        // within the range and is reported unchanged.
        var slider = new Slider { MaxValue = 10 };
        slider.onValueChanged.AddListener(heard.Add);
        slider.Value = 4;
        var toggle = new Toggle { IsOn = true };
        Assert.Equal([4f], heard);
        Assert.True(toggle.IsOn);
    }
}
