/*
 * Drives pointer and key input through a headless game and checks which buttons report a click.
 * Most scenes come from `TwoLayers`, where two buttons share one spot, so the logged name tells
 * which layer took the tap. Tests that need finer control than `Tap` send the move, press and
 * release through `Stage.Input`, with a frame after each so that one step is handled before the
 * next arrives. Each test starts its own game and disposes it at the end; the static builder is
 * the one object they share.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Tests.Input;

public sealed class PointerTests
{
    private static readonly UiBuilder ui = new();

    // Two overlapping full-screen layers, each with a button in the same place.
    private static HeadlessGame TwoLayers(out List<string> clicks)
    {
        // The click handlers add to a local list because a lambda cannot capture an `out`
        // parameter; the caller gets the same list, so later clicks show up in it.
        var log = new List<string>();
        var game = HeadlessGame.Start(stage =>
        {
            // Order matters: "Above" is added last, and a later sibling is drawn over an earlier
            // one.
            foreach (var name in new[] { "Below", "Above" })
            {
                var button = ui.Button("Button", name).AnchorCenter();
                button.RequireComponent<Button>().Clicked += () => log.Add(name);
                stage.Root.Add(ui.Screen(name, button));
            }
        });
        clicks = log;
        return game;
    }

    [Theory]
    [InlineData(0f, 0f)]      // shrunk to nothing, waiting to grow in
    [InlineData(0f, 1f)]      // flattened sideways
    public void A_widget_squashed_to_nothing_elsewhere_on_screen_catches_no_tap(float scaleX, float scaleY)
    {
        var clicks = new List<string>();
        using var game = HeadlessGame.Start(stage =>
        {
            var button = ui.Button("Button", "Play").AnchorCenter();
            button.RequireComponent<Button>().Clicked += () => clicks.Add("Play");
            // Placed near the top, away from the tap in the centre. With a scale of zero the
            // widget has no area and its transform no inverse, so a hit test must reject it
            // instead of matching points elsewhere.
            var squashed = ui.Button("Squashed", "Hidden").AnchorTop(y: 100);
            squashed.RequireComponent<Button>().Clicked += () => clicks.Add("Squashed");
            squashed.LocalScale = new Vector3(scaleX, scaleY, 1);
            stage.Root.Add(ui.Screen("Page", button, squashed));
        });

        game.Tap("Page/Button");

        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void A_tap_goes_to_the_widget_drawn_on_top_and_reordering_siblings_changes_which_that_is()
    {
        using var game = TwoLayers(out var clicks);
        game.Tap("Above/Button");
        game.Find("Below").SetAsLastSibling();
        // The path only picks the screen position. It is the same spot as before, but "Below" is
        // now the last sibling and takes the tap.
        game.Tap("Above/Button");
        Assert.Equal(["Above", "Below"], clicks);
    }

    [Fact]
    public void A_layer_whose_canvas_group_does_not_block_input_lets_taps_through_to_the_one_below()
    {
        using var game = TwoLayers(out var clicks);
        game.Find<CanvasGroup>("Above").BlocksInput = false;
        game.Tap("Above/Button");
        Assert.Equal(["Below"], clicks);
    }

    [Fact]
    public void A_layer_that_is_not_interactable_still_blocks_and_its_buttons_do_nothing()
    {
        using var game = TwoLayers(out var clicks);
        game.Find<CanvasGroup>("Above").Interactable = false;
        game.Tap("Above/Button");
        Assert.Empty(clicks);
        // The path still resolves and the button still sits there, yet it counts as untappable
        // while its group is not interactable.
        Assert.False(game.IsTappable("Above/Button"));
    }

    [Fact]
    public void A_fully_transparent_layer_is_not_drawn_but_still_blocks_as_long_as_it_asks_to()
    {
        using var game = TwoLayers(out var clicks);
        game.Find<CanvasGroup>("Above").Alpha = 0;
        // A frame has to pass with the new alpha before the visible texts are read.
        game.Frame();
        Assert.DoesNotContain("Above", game.VisibleTexts);
        Assert.Contains("Below", game.VisibleTexts);
        game.Tap("Above/Button");
        Assert.Equal(["Above"], clicks);
    }

    [Theory]
    [InlineData(4f, true)]    // a wobble under the threshold is still a tap
    [InlineData(40f, false)]  // past the threshold it is a drag: no click
    public void Moving_a_pressed_pointer_past_the_drag_threshold_cancels_the_click(float pixels, bool clicked)
    {
        using var game = TwoLayers(out var clicks);
        var start = game.ScreenPointOf(game.Find("Above/Button"));
        // The pointer is brought over the button first, then pressed, moved and released at the
        // moved position, so the distance from the press point is exactly `pixels`.
        game.Stage.Input.PointerMoved(start); game.Frame();
        game.Stage.Input.PointerPressed(start); game.Frame();
        game.Stage.Input.PointerMoved(start + new Vector2(pixels, 0)); game.Frame();
        game.Stage.Input.PointerReleased(start + new Vector2(pixels, 0)); game.Frame();
        Assert.Equal(clicked ? ["Above"] : [], clicks);
    }

    /// <summary>
    /// The rows fit a threshold of 10 × density / 96 pixels: 10 at density 96, so 15 is a drag; 20
    /// at density 192, so 15 is a tap and 25 a drag.
    /// </summary>
    [Theory]
    [InlineData(96f, 15f, false)]   // 15 pixels on a coarse display are past the 10-point threshold
    [InlineData(192f, 15f, true)]   // on a display twice as dense the same finger wobble is still a tap
    [InlineData(192f, 25f, false)]
    public void The_drag_threshold_grows_with_the_display_density(float density, float pixels, bool clicked)
    {
        var clicks = 0;
        using var game = HeadlessGame.Start(stage =>
        {
            var button = ui.Button("Button", "Tap").AnchorCenter();
            button.RequireComponent<Button>().onClick.AddListener(() => clicks++);
            stage.Root.Add(button);
        }, options: new StageOptions { Density = density });
        var start = game.ScreenPointOf(game.Find("Button"));
        game.Stage.Input.PointerMoved(start); game.Frame();
        game.Stage.Input.PointerPressed(start); game.Frame();
        game.Stage.Input.PointerMoved(start + new Vector2(0, pixels)); game.Frame();
        game.Stage.Input.PointerReleased(start + new Vector2(0, pixels)); game.Frame();
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_before_release_is_not_a_click()
    {
        using var game = TwoLayers(out var clicks);
        // With the threshold far above the 300 pixels travelled, the drag rule cannot cancel the
        // click, which leaves the release position as the cause.
        game.Stage.Input.DragThreshold = 1000;
        game.Press("Above/Button");
        var elsewhere = game.ScreenPointOf(game.Find("Above")) + new Vector2(0, 300);
        game.Stage.Input.PointerReleased(elsewhere); game.Frame();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Pressing_shows_the_pressed_tint_and_leaving_the_button_while_pressed_clears_it()
    {
        using var game = TwoLayers(out _);
        var button = game.Find<Button>("Above/Button");
        var image = game.Find<Image>("Above/Button");
        game.Stage.Input.DragThreshold = 1000;
        game.Press("Above/Button");
        // Time passes before the comparison so that the tint has reached its final value; the same
        // wait follows the move away.
        game.Advance(0.2);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, image.StateTint);

        game.Stage.Input.PointerMoved(new Vector2(5, 5)); game.Advance(0.2);
        Assert.False(button.IsHovered);
        Assert.Equal(button.NormalTint, image.StateTint);
        game.Release();
    }

    [Fact]
    public void The_back_key_is_reported_when_escape_is_released()
    {
        using var game = HeadlessGame.Start();
        var backs = 0;
        game.Stage.BackPressed += () => backs++;
        // The press alone must report nothing, hence the check for zero before the key is
        // released.
        game.Stage.Input.KeyPressed(Engine.Input.Key.Escape);
        game.Frame();
        Assert.Equal(0, backs);
        game.Stage.Input.KeyReleased(Engine.Input.Key.Escape);
        game.Frame();
        Assert.Equal(1, backs);
    }
}
