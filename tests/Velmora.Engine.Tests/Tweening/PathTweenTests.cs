/*
 * Flies values and nodes along straight, smooth and Bézier paths and checks where they pass and
 * end. The start is read through the getter and is not part of the points passed in. Most tests
 * move a local vector on a hand-stepped stage; Fly wraps that and keeps the written positions,
 * while other tests ask the tween's curve directly. The last test uses a full scene, where parents
 * and anchors come into play.
 */
using System.Numerics;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Engine.Tests.Tweening;

public sealed class PathTweenTests
{
    private readonly TweenStage stage = new();

    /// <summary>
    /// The default tolerance of one unit leaves room for the small error of measuring distance
    /// along a curve.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // A tween moving a plain value, sampled every frame of its flight.
    private List<Vector2> Fly(Vector2 from, Vector2[] points, PathType type, out PathTween tween, float seconds = 1)
    {
        // The getter and the setter share this variable, so the flight starts at "from". Playing
        // 0.1 s beyond the duration makes the last recorded value the end of the path.
        var p = from;
        var seen = new List<Vector2>();
        tween = stage.Tweens.Path(() => p, v => { p = v; seen.Add(v); }, points, seconds, type).SetEase(Ease.Linear);
        stage.Play(seconds + 0.1);
        return seen;
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void A_path_through_points_passes_every_one_and_ends_on_the_last(PathType type)
    {
        Vector2[] points = [new(300, 500), new(700, 200), new(1000, 900)];
        var seen = Fly(Vector2.Zero, points, type, out _);
        // Positions are sampled once per frame and seldom hit a point exactly, so a miss of under
        // 12 units is allowed. The end must match exactly.
        foreach (var point in points)
            Assert.True(seen.Min(s => Vector2.Distance(s, point)) < 12, $"{type} missed {point}");
        Assert.Equal(points[^1], seen[^1]);
    }

    [Fact]
    public void A_smooth_path_bends_through_its_points_instead_of_cornering()
    {
        // Through a corner point the curve turns gradually: just before and after the corner it
        // already heads diagonally, where straight lines would still run along the axes.
        var seen = Fly(Vector2.Zero, [new(500, 0), new(500, 500)], PathType.CatmullRom, out var tween);
        var curve = tween.Curve!;
        // The legs are equally long, so the corner lies near the middle. With straight lines these
        // two positions would be about (450, 0) and (500, 50); a bend moves them off those axes.
        var before = curve.PointAt(0.45f);
        var after = curve.PointAt(0.55f);
        Assert.True(before.Y < -1 || before.Y > 1, $"the curve should leave the x axis before the corner, at {before}");
        Assert.True(after.X < 499 || after.X > 501, $"the curve should not run straight up after the corner, at {after}");
        Assert.Equal(new Vector2(500, 500), seen[^1]);
    }

    /// <summary>
    /// With the start at (0, 0), the quadratic apex is ½ · 500 + ¼ · 1000 = 500 across and ½ · 800
    /// = 400 up. The cubic one is ⅜ · 1000 + ⅛ · 1000 = 500 and 2 · ⅜ · 600 = 450.
    /// </summary>
    [Theory]
    [InlineData(PathType.QuadraticBezier, 500, 400)]     // apex of a symmetric arch: ¼ p0 + ½ c + ¼ p1
    [InlineData(PathType.CubicBezier, 500, 450)]         // ⅛ p0 + ⅜ c0 + ⅜ c1 + ⅛ p1
    public void Half_way_along_a_symmetric_bezier_arch_is_its_apex(PathType type, float x, float y)
    {
        // Control points come first and the end last: two points for a quadratic curve, three for
        // a cubic one.
        Vector2[] points = type == PathType.QuadraticBezier
            ? [new(500, 800), new(1000, 0)]
            : [new(0, 600), new(1000, 600), new(1000, 0)];
        Fly(Vector2.Zero, points, type, out var tween);
        Near(new Vector2(x, y), tween.Curve!.PointAt(0.5f));
        Near(new Vector2(1000, 0), tween.Curve.PointAt(1));
    }

    [Fact]
    public void The_speed_is_even_along_the_path_so_only_the_ease_shapes_it()
    {
        // A long leg of 900 and a short one of 100: half the time is half the distance.
        var p = Vector2.Zero;
        // The path is 1000 long and takes 1 s. Sharing the time equally between the legs would put
        // the value at the corner (900, 0) after half a second, instead of at (500, 0).
        stage.Tweens.Path(() => p, v => p = v, [new Vector2(900, 0), new Vector2(900, 100)], 1, PathType.Linear).SetEase(Ease.Linear);
        stage.Play(0.5);
        Near(new Vector2(500, 0), p);
        // 0.95 s in all, so 950 units: the whole first leg and 50 of the second.
        stage.Play(0.45);
        Near(new Vector2(900, 50), p);
    }

    [Fact]
    public void An_overshooting_ease_runs_on_past_the_end_along_the_last_direction_and_settles_on_it()
    {
        var p = Vector2.Zero;
        var beyond = 0f;
        // The setter keeps the largest Y it is given, since the overshoot is over by the time the
        // test can look.
        stage.Tweens.Path(() => p, v => { p = v; beyond = MathF.Max(beyond, v.Y); }, [new Vector2(0, 1000)], 1, PathType.Linear)
            .SetEase(Ease.OutBack);
        stage.Play(1.1);
        Assert.True(beyond > 1000, "OutBack overshoots the end");
        Assert.Equal(new Vector2(0, 1000), p);
    }

    [Fact]
    public void The_start_is_read_after_the_delay_and_relative_points_are_offsets_from_it()
    {
        var p = Vector2.Zero;
        stage.Tweens.Path(() => p, v => p = v, [new Vector2(100, 100), new Vector2(200, 0)], 0.5f, PathType.QuadraticBezier)
            .SetRelative().SetDelay(0.2f);
        // Still inside the 0.2 s delay, so moving p now changes the start. The offset (200, 0)
        // from (1000, 1000) then gives the end (1200, 1000).
        stage.Play(0.1);
        p = new Vector2(1000, 1000);
        stage.Play(1);
        Assert.Equal(new Vector2(1200, 1000), p);
    }

    /// <summary>
    /// These counts are one too many, as if the start had been included.
    /// </summary>
    [Theory]
    [InlineData(PathType.QuadraticBezier, 3)]
    [InlineData(PathType.CubicBezier, 4)]
    public void Bezier_points_in_the_wrong_count_fail_where_the_path_is_written(PathType type, int count)
    {
        var p = Vector2.Zero;
        // The exception comes from the call that builds the path, with no frame played.
        Assert.Throws<ArgumentException>(() => stage.Tweens.Path(() => p, v => p = v, new Vector2[count], 1, type));
    }

    [Fact]
    public void Scaled_paths_follow_the_game_speed_and_real_time_ones_do_not()
    {
        var scaled = Vector2.Zero; var real = Vector2.Zero;
        stage.Clock.TimeScale = 5;
        stage.Tweens.Path(() => scaled, v => scaled = v, [new Vector2(1000, 0)], 1, PathType.Linear).SetEase(Ease.Linear);
        stage.Tweens.Path(() => real, v => real = v, [new Vector2(1000, 0)], 1, PathType.Linear).SetEase(Ease.Linear).SetRealTime();
        // 0.1 s real is 0.5 s of game time at scale 5, so the scaled path is half done and the
        // real-time one a tenth.
        stage.Play(0.1);
        Near(new Vector2(500, 0), scaled);
        Near(new Vector2(100, 0), real);
    }

    [Fact]
    public void A_gem_flies_in_world_space_into_another_panel_and_killing_its_tweens_stops_it_where_it_is()
    {
        var scene = new Stage(new StageOptions { Log = new RecordingLog() });
        var board = scene.Root.AddChild("Board");
        board.AnchorMin = board.AnchorMax = new Vector2(0.5f, 0.25f);
        var bank = scene.Root.AddChild("Bank");
        bank.AnchorMin = bank.AnchorMax = new Vector2(0.8f, 0.9f);
        var gem = board.AddChild("Gem");
        // Runs a frame of no length once the anchors are set, before the bank's world position is
        // read as the target.
        scene.Frame(0);
        var target = bank.WorldPosition;

        // The gem stays a child of the board while its target lies under the bank, so the points
        // are given in world space rather than relative to the parent.
        gem.TweenWorldPath([new Vector2(200, 1200), target], 1, PathType.CatmullRom);
        scene.Frame(1.1);
        Near(target, gem.WorldPosition, 0.01f);

        gem.AnchoredPosition = Vector2.Zero;
        gem.TweenPath([new Vector2(300, 300), new Vector2(600, 0)], 1);
        // 0.3 s into a 1 s flight, so the kill meets a moving gem.
        scene.Frame(0.3);
        var stopped = gem.AnchoredPosition;
        // The world path has already finished and is no longer counted.
        Assert.Equal(1, gem.KillTweens());
        scene.Frame(0.5);
        Assert.Equal(stopped, gem.AnchoredPosition);
        // Rules out a pass by a gem that never left its start.
        Assert.NotEqual(Vector2.Zero, stopped);
    }
}
