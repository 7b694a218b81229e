/*
 * Checks how a node's anchors, pivot, scale and rotation turn into world positions, and how those
 * map to window pixels. Except for the badge test, which needs a window, the nodes stand alone
 * without a stage, and their values are read straight after being set, with no layout call in
 * between. World Y points up and screen Y down, so expected heights are flipped between the two.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;

namespace Velmora.Engine.Tests.Layout;

public sealed class RectTests
{
    // A 200 × 100 badge pinned 40 units in from the canvas's top-right corner, in several windows:
    // the canvas keeps 9:16 and is centred, so the badge's pixels follow scale and bars.
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]       // exactly 9:16, half size
    [InlineData(1080, 1920, 1f, 0, 0)]      // reference size
    [InlineData(1000, 960, 0.5f, 230, 0)]   // wider: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]   // taller: bars above and below
    public void An_anchored_corner_badge_lands_on_the_same_canvas_spot_in_any_window(int w, int h, float scale, float barX, float barY)
    {
        using var game = HeadlessGame.Start(width: w, height: h);
        var badge = new Node("Badge") { SizeDelta = new Vector2(200, 100) }.Anchor(new Vector2(1, 1), -40, -40);
        game.Stage.Root.Add(badge);
        game.Resize(w, h);

        // The offset of -40 is measured to the badge's own top-right corner, so in the 1080 × 1920
        // canvas it lands at 1040, 1880 whatever the window.
        var topRightWorld = badge.TransformPoint(badge.Rect.Max);
        Assert.Equal(new Vector2(1040, 1880), topRightWorld);
        var pixel = game.Stage.Screen.WorldToScreen(topRightWorld);
        // For the 1000 × 960 window the scale is 960 / 1920 = 0.5, the canvas is 540 wide and each
        // bar (1000 - 540) / 2 = 230, so the pixel is 230 + 520 = 750 across and 20 down.
        AssertNear(new Vector2(barX + 1040 * scale, barY + 40 * scale), pixel);
        AssertNear(topRightWorld, game.Stage.Screen.ScreenToWorld(pixel));
    }

    [Theory]
    [InlineData(0f, 0f, -300f, -100f)]
    [InlineData(0.5f, 0.5f, -450f, -150f)]
    [InlineData(1f, 1f, -600f, -200f)]
    public void The_pivot_sits_on_the_anchor_and_the_rectangle_lies_around_it(float pivotX, float pivotY, float minX, float minY)
    {
        var parent = new Node("Parent") { SizeDelta = new Vector2(600, 200) };   // centred on its pivot: corners at ±300, ±100
        var child = new Node("Child") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new Vector2(pivotX, pivotY), SizeDelta = new Vector2(300, 100) };
        child.SetParent(parent);
        // Both anchors are the parent's bottom-left corner, so the position is the same for each
        // pivot. Only the rectangle shifts: a pivot of 0.5 puts its left edge at -300 - 0.5 × 300
        // = -450.
        Assert.Equal(new Vector2(-300, -100), child.WorldPosition);
        Assert.Equal(new Vector2(minX, minY), child.WorldBounds.Min);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_when_it_is_resized()
    {
        var parent = new Node("Parent") { SizeDelta = new Vector2(600, 200) };
        var child = new Node("Child").Stretch(inset: 20);
        child.SetParent(parent);
        // The inset comes off both sides: 600 - 2 × 20 = 560. After the resize the lower-left
        // corner is at -500 + 20 = -480.
        Assert.Equal(new Vector2(560, 160), child.Size);
        parent.SizeDelta = new Vector2(1000, 400);
        Assert.Equal(new Vector2(960, 360), child.Size);
        Assert.Equal(new Vector2(-480, -180), child.WorldBounds.Min);
    }

    [Theory]
    [InlineData(0f, 180f, -1f, 1f)]   // turned about y: mirrored left to right
    [InlineData(180f, 0f, 1f, -1f)]   // turned about x: upside down
    [InlineData(90f, 0f, 1f, 0f)]     // edge-on about x: no height
    [InlineData(0f, 60f, 0.5f, 1f)]   // part way: foreshortened
    public void Turns_about_x_and_y_draw_as_the_flat_projection(float x, float y, float expectedScaleX, float expectedScaleY)
    {
        // A turn about Y multiplies X by the cosine of the angle, and a turn about X does so with
        // Y: cos 180° = -1 mirrors, cos 90° = 0 flattens, cos 60° = 0.5 halves.
        var card = new Node("Card") { SizeDelta = new Vector2(200, 100), LocalRotation = new Vector3(x, y, 0) };
        var right = card.TransformPoint(new Vector2(100, 0));
        var top = card.TransformPoint(new Vector2(0, 50));
        Assert.Equal(100 * expectedScaleX, right.X, 3);
        Assert.Equal(50 * expectedScaleY, top.Y, 3);
    }

    [Fact]
    public void Setting_a_world_position_moves_the_node_there_under_a_scaled_rotated_parent()
    {
        var root = new Node("Root") { SizeDelta = new Vector2(1000, 1000) };
        // Scale, rotation and offset together mean the setter has to undo the parent's whole
        // transform to find the local position.
        var parent = new Node("Parent") { LocalScale = new Vector3(2, 2, 1), Rotation = 30, AnchoredPosition = new Vector2(120, -40) };
        parent.SetParent(root);
        var gem = new Node("Gem");
        gem.SetParent(parent);
        gem.WorldPosition = new Vector2(333, 77);
        AssertNear(new Vector2(333, 77), gem.WorldPosition);

        var other = new Node("Other") { AnchoredPosition = new Vector2(-200, 300) };
        other.SetParent(root);
        // The new parent has a different transform, so the local position must be recomputed for
        // the gem to stay in place.
        gem.SetParentKeepingWorldPosition(other);
        AssertNear(new Vector2(333, 77), gem.WorldPosition);
    }

    /// <summary>
    /// Compares by distance because scaling and inverting transforms leave small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
