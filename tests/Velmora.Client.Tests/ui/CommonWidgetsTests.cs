/*
 * Exercises the small widgets screens are built from: pressed text, glows, gleams, masks, the
 * frame rate label and the canvas conversions. xUnit makes a new instance of the class for each
 * test, so each gets its own ScreenWorld, dropped in Dispose. A test builds nodes with the
 * UiBuilder, puts them on stage with world.Show, then moves the pointer or the clock through
 * world.Game and reads the nodes back. Most expected values are positions or scales at a given
 * second, so they depend on the widgets' own timing.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tests.ScreenServices;

public sealed class CommonWidgetsTests : IDisposable
{
    private readonly ScreenWorld world = new();
    private readonly UiBuilder ui = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_button_text_follows_the_finger_down_out_and_back_in_and_rests_on_release()
    {
        var text = PressableText(interactable: true);
        // A point well off the centred button, in screen pixels because that is what the pointer
        // input takes.
        var outside = world.Stage.Screen.WorldToScreen(new Vector2(100, 100));
        var inside = world.Game.ScreenPointOf(world.Game.Find("Button"));

        world.Game.Press("Button");
        Assert.Equal(-6, text.AnchoredPosition.Y);
        // The press is still held here: leaving the button lifts the text back to 0, and coming
        // back lowers it again without a new press.
        world.Stage.Input.PointerMoved(outside); world.Game.Frame();
        Assert.Equal(0, text.AnchoredPosition.Y);
        world.Stage.Input.PointerMoved(inside); world.Game.Frame();
        Assert.Equal(-6, text.AnchoredPosition.Y);
        world.Game.Release();
        Assert.Equal(0, text.AnchoredPosition.Y);
    }

    [Fact]
    public void A_disabled_button_keeps_its_text_in_place_when_pressed()
    {
        var text = PressableText(interactable: false);

        world.Game.Press("Button");

        Assert.Equal(Vector2.Zero, text.AnchoredPosition);
        Assert.False(world.Game.Find<TextButtonMover>("Button").isPressed);
    }

    [Fact]
    public void A_press_handler_tells_of_the_press_before_the_click()
    {
        var node = ui.Button("Button", "Hold").AnchorCenter();
        var said = new List<string>();
        node.AddComponent<PressHandler>().OnPress += () => said.Add("press");
        node.GetComponent<Button>()!.Clicked += () => said.Add("click");
        world.Show(node);

        world.Game.Press("Button");
        // Checked between press and release, so a handler that fired only with the click would
        // fail here and not just in the order below.
        Assert.Equal(["press"], said);
        world.Game.Release();
        Assert.Equal(["press", "click"], said);
    }

    [Fact]
    public void A_rotating_glow_shown_again_grows_in_afresh_from_nothing()
    {
        var glow = world.Show(ui.Image("Glow").Sized(200, 200));
        glow.AddComponent<RotatingGlowAnimation>();
        world.Game.Advance(3);
        Assert.Equal(1, glow.LocalScale.X, 3);
        // A quarter turn after 3 seconds, which comes to 30 degrees a second.
        Assert.Equal(90, glow.Rotation, 0);

        glow.SetActive(false);
        // Spoils the alpha while the glow is off, so the check after SetActive(true) proves that
        // switching on restores 1 and does not merely keep what was there.
        glow.GetComponent<Image>()!.Alpha = 0.2f;
        glow.SetActive(true);

        Assert.Equal((0f, 0f, 1f), (glow.LocalScale.X, glow.Rotation, glow.GetComponent<Image>()!.Alpha));
        world.Game.Advance(0.25);
        // The range catches the glow halfway through growing; at 0.55 seconds in all it has its
        // full size.
        Assert.InRange(glow.LocalScale.X, 0.1f, 0.9f);
        world.Game.Advance(0.3);
        Assert.Equal(1, glow.LocalScale.X, 3);
    }

    [Fact]
    public void A_gleam_hides_when_it_starts_unless_it_was_already_told_to_show()
    {
        var hidden = ui.Image("Hidden");
        hidden.AddComponent<GleamController>();
        var told = ui.Image("Told");
        // Inactive from the outset, so the controller has not started when Init(true) comes. The
        // two frames after it give the start a chance to run, and it must not hide what was told
        // to show.
        told.SetActive(false);
        var gleam = told.AddComponent<GleamController>();
        world.Show(new Node("Badge").Add(hidden, told));
        Assert.False(hidden.ActiveSelf);

        gleam.Init(true);
        world.Game.Frame(2);
        Assert.True(told.ActiveInHierarchy);

        gleam.Init(false);
        Assert.False(told.ActiveSelf);
    }

    [Fact]
    public void A_glow_is_reset_when_created_and_animates_in_turns_and_shrinks_away_after_its_length()
    {
        var node = ui.Image("Glow").Sized(300, 300);
        var glow = node.AddComponent<GlowController>();
        world.Show(node);
        // Creation alone switches the node off and sets the scale to 0.7, although it was shown as
        // active.
        Assert.Equal((false, 0.7f), (node.ActiveSelf, node.LocalScale.X));

        // Runs for a length of 4 from a scale of 0.3, which applies at once. After 1 second the
        // glow has grown to 0.85 and made half a turn; at 6.1 seconds, past its length, it has
        // shrunk to 0.
        glow.Animate(4, 0.3f);
        Assert.Equal((true, 0.3f), (node.ActiveInHierarchy, node.LocalScale.X));
        world.Game.Advance(1);
        Assert.Equal(0.85, node.LocalScale.X, 3);
        Assert.Equal(-180, node.Rotation, 0);
        world.Game.Advance(5.1);
        Assert.Equal(0, node.LocalScale.X, 3);

        // The shrunken glow is put back to the state it had after creation, ready for another
        // Animate.
        glow.Reset();
        world.Game.Frame();
        Assert.Equal((false, 0.7f), (node.ActiveSelf, node.LocalScale.X));
    }

    [Fact]
    public void A_glow_first_switched_on_by_its_animation_stays_on()
    {
        var node = ui.Image("Glow");
        // Off before it is shown, so creation comes due only when Animate switches the node on.
        // The reset that belongs to creation would then switch it straight off again, which must
        // not happen.
        node.SetActive(false);
        var glow = node.AddComponent<GlowController>();
        world.Show(new Node("Card").Add(node));

        // With a length of -1 the glow does not shrink away: ten seconds later it still stands at
        // 0.85.
        glow.Animate(-1, 0.3f);
        world.Game.Advance(10);

        Assert.True(node.ActiveInHierarchy);
        Assert.Equal(0.85, node.LocalScale.X, 3);
    }

    [Fact]
    public void Awake_children_lets_the_sleeping_child_run_its_creation_and_leaves_both_as_they_were()
    {
        var awake = ui.Image("Awake");
        var sleeping = ui.Image("Sleeping");
        sleeping.SetActive(false);
        // The glow serves as a probe: IsCreated tells whether creation ran on a child that is
        // inactive before and after.
        var glow = sleeping.AddComponent<GlowController>();
        var parent = new Node("Page").Add(awake, sleeping);
        parent.AddComponent<AwakeChildren>();

        world.Show(parent);

        Assert.Equal((true, false), (awake.ActiveSelf, sleeping.ActiveSelf));
        Assert.True(glow.IsCreated);
    }

    [Fact]
    public void Game_object_params_record_an_elements_layout()
    {
        // Position, rotation and scale all differ from their defaults and from each other, so a
        // value left out or stored in the wrong field shows up.
        var node = new Node("Slot") { AnchoredPosition = new Vector2(12, -40), LocalRotation = new Vector3(0, 0, 30), LocalScale = new Vector3(0.5f, 0.5f, 1) };
        var start = new GameObjectParams();

        start.SetParams(node);

        Assert.Equal((new Vector2(12, -40), new Vector3(0, 0, 30), new Vector3(0.5f, 0.5f, 1)), (start.StartPos, start.StartRot, start.StartScale));
    }

    [Fact]
    public void Canvas_units_and_screen_pixels_convert_at_the_game_canvas_scale()
    {
        // the test window is 540 pixels wide for 1080 units
        Assert.Equal(5, CanvasScaleFactorConverter.MultiplyByScaleFactor(10));
        // The scale is 540 / 1080 = 0.5, so 10 units are 5 pixels and 10 pixels are 20 units; the
        // two position helpers apply the same factor to both axes.
        Assert.Equal(20, CanvasScaleFactorConverter.DivideByScaleFactor(10));
        Assert.Equal(new Vector2(270, 480), CanvasOverlayToCameraSpaceHelper.ConvertCameraSpaceToOverlayPos(new Vector2(540, 960)));
        Assert.Equal(new Vector2(540, 960), CanvasOverlayToCameraSpaceHelper.ConvertOverlayPositonToCameraSpace(new Vector2(270, 480)));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Without_a_game_canvas_the_conversions_log_and_give_zero()
    {
        world.Session.GameCanvas = null;

        Assert.Equal(0, CanvasScaleFactorConverter.MultiplyByScaleFactor(10));
        Assert.Equal(Vector2.Zero, CanvasOverlayToCameraSpaceHelper.ConvertCameraSpaceToOverlayPos(new Vector2(540, 960)));
        // One entry for each of the two calls: the conversions don't throw without a canvas, and
        // the zero they return is told from a real zero only by the log.
        Assert.Equal(["Empty canvas!", "Empty canvas!"], world.Log.Errors);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void A_custom_image_masks_its_children_and_shows_itself_only_when_asked(bool showMaskGraphic, int ownTriangles)
    {
        // Measures the same two images without a mask as the baseline. They are destroyed before
        // the masked pair is shown, or their triangles would be counted in its total too.
        var plain = world.Show(ui.Image("Plain").Add(ui.Image("Picture").Stretch()));
        var plainTriangles = world.Game.Drawn.Triangles;
        plain.Destroy();

        var frame = ui.Image("AvatarMask").Add(ui.Image("Picture").Stretch());
        // The hidden mask costs no more than the baseline, since its shape goes into the stencil
        // instead of the picture; showing it adds the 2 triangles of its own rectangle.
        frame.AddComponent(new CustomImage { m_ShowMaskGraphic = showMaskGraphic });
        world.Show(frame);

        Assert.Equal(1, world.Game.Drawn.Masks);
        // the shape is drawn once into the stencil whether shown or not
        Assert.Equal(plainTriangles + ownTriangles, world.Game.Drawn.Triangles);
    }

    [Fact]
    public void The_frame_rate_display_is_hidden_until_shown_and_then_tells_the_smoothed_frame_time_every_second()
    {
        var node = ui.Text("FPS");
        node.AddComponent<FPSDisplay>();
        world.Show(node);
        Assert.False(node.ActiveSelf);

        node.SetActive(true);
        world.Game.Advance(0.5);
        // Still empty after half a second, because the text is written only once a full second has
        // gone by. The later text follows from 60 frames a second: 1000 / 60 = 16.7 ms.
        Assert.Equal("", node.GetComponent<Label>()!.Text);
        world.Game.Advance(2.1);

        Assert.Equal("16.7 ms (60 fps)", node.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Returns the button's text child, not the button, because that is the node TextButtonMover
    /// shifts. The button is centred, which keeps it clear of the outside point used above.
    /// </summary>
    private Node PressableText(bool interactable)
    {
        var node = ui.Button("Button", "Go").AnchorCenter();
        node.GetComponent<Button>()!.Interactable = interactable;
        node.AddComponent(new TextButtonMover { pressPositionOffsetY = -6 });
        world.Show(node);
        return node.Find("Text")!;
    }
}
