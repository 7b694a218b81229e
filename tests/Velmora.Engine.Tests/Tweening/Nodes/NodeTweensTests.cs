/*
 * Runs the tween shortcuts for scene nodes and their components on a real stage. The constructor
 * puts the panel on that stage, because a node takes its tweens from there and cannot start one
 * while loose. The tests then advance the stage in frames and read the node's properties back.
 * Kills made through a node also cover the tweens of its components.
 */
using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Engine.Tests.Tweening.Nodes;

public class NodeTweensTests
{
    private readonly Stage stage = new(new StageOptions { Log = new RecordingLog() });
    private readonly Node panel = new("Panel");

    public NodeTweensTests() => stage.Root.Add(panel);

    [Fact]
    public void A_screen_slides_in_from_below_and_fades_in_one_sequence()
    {
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        panel.AnchoredPosition = new Vector2(0, -1920);
        var arrived = false;

        stage.Tweens.Sequence()
            .Append(panel.TweenMoveY(0, 0.5f).SetEase(Ease.OutCubic))
            .Join(panel.TweenAlpha(1, 0.3f).SetEase(Ease.Linear))
            .OnComplete(() => arrived = true);

        // Half of the 0.3 s fade, which is linear, so alpha is at 0.5 while the move is still
        // under way.
        stage.Frame(0.15);
        Assert.Equal(0.5f, group.Alpha, 4);
        // Reaches 0.5 s, the end of the longer move; the joined fade does not add to the
        // sequence's length.
        stage.Frame(0.35);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        Assert.True(arrived);
    }

    [Fact]
    public void Scale_rotation_size_colour_and_fill_reach_their_ends()
    {
        var image = panel.AddComponent<Image>();
        image.Color = Color.Black;
        panel.TweenScaleY(0, 0.2f);
        panel.TweenRotation(360, 12).SetEase(Ease.Linear).SetLoops(-1);
        panel.TweenSize(new Vector2(300, 100), 0.2f);
        image.TweenColor(Color.White, 0.2f).SetEase(Ease.Linear);
        image.TweenFill(0.25f, 0.2f);

        stage.Frame(0.1);
        // Halfway from black to white after 0.1 of 0.2 s.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);
        stage.Frame(2.9);
        Assert.Equal(new Vector3(1, 0, 1), panel.LocalScale);
        // 3 s of a 12 s turn is a quarter of 360. The endless rotation is still running while the
        // 0.2 s tweens rest on their ends.
        Assert.Equal(90f, panel.Rotation, 3);
        Assert.Equal(new Vector2(300, 100), panel.SizeDelta);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(0.25f, image.FillAmount);
    }

    [Fact]
    public void A_shake_wanders_within_its_strength_and_ends_where_it_began()
    {
        panel.AnchoredPosition = new Vector2(10, 20);
        // The seeded Random makes the shake repeat from run to run, so the distance check below
        // gives a steady result.
        panel.TweenShake(1.5f, new Vector2(20, 20), vibrato: 20, randomness: 90, random: new Random(3));
        var furthest = 0f;
        // 89 frames of 1/60 s come to about 1.48 s, just short of the 1.5 s, so the samples are
        // taken in flight.
        for (var i = 0; i < 89; i++)
        {
            stage.Frame(1.0 / 60);
            var offset = panel.AnchoredPosition - new Vector2(10, 20);
            // The bound holds per axis, with a little slack for rounding.
            Assert.InRange(MathF.Abs(offset.X), 0, 20.001f);
            Assert.InRange(MathF.Abs(offset.Y), 0, 20.001f);
            furthest = MathF.Max(furthest, offset.Length());
        }
        // Guards against a shake that stays within its bounds by hardly moving.
        Assert.True(furthest > 5, $"it barely moved: {furthest}");
        stage.Frame(0.1);
        Assert.Equal(new Vector2(10, 20), panel.AnchoredPosition);
    }

    [Fact]
    public void Killing_a_nodes_tweens_stops_those_of_its_components_too()
    {
        var group = panel.AddComponent<CanvasGroup>();
        panel.TweenMoveX(100, 1);
        group.TweenAlpha(0, 1);
        stage.Frame(0.5);
        // One tween belongs to the node, the other to its CanvasGroup; both are counted.
        Assert.Equal(2, panel.KillTweens());
        stage.Frame(1);
        Assert.NotEqual(100f, panel.AnchoredPosition.X);
        Assert.NotEqual(0f, group.Alpha);
    }

    [Fact]
    public void A_node_off_the_stage_cannot_tween_and_a_node_without_anything_to_fade_says_so()
    {
        Assert.Throws<InvalidOperationException>(() => new Node("Loose").TweenMove(Vector2.One, 1));
        // The panel has no component with an alpha here. The error names the node, so the caller
        // can find it.
        var error = Assert.Throws<InvalidOperationException>(() => panel.TweenAlpha(0, 1));
        Assert.Contains("Panel", error.Message);
    }
}
