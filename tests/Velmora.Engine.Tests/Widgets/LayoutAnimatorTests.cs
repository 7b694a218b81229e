/*
 * Checks that a LayoutAnimator runs one named timeline at a time: a new trigger stops the running
 * tween without finishing or undoing it.
 */
using System.Numerics;
using Velmora.Engine.Testing;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Tests.Widgets;

public sealed class LayoutAnimatorTests
{
    [Fact]
    public void A_trigger_starts_its_timeline_and_a_new_trigger_stops_the_old_one_where_it_is()
    {
        using var game = HeadlessGame.Start();
        var panel = game.Stage.Root.AddChild("Panel");
        var animator = panel.AddComponent<LayoutAnimator>()
            .Define("Up", _ => panel.TweenMoveY(1000, 1))
            .Define("Out", _ => panel.TweenMoveX(500, 1));

        animator.SetTrigger("Up");
        game.Advance(0.5);
        // The height is kept because the second trigger must freeze it: after "Out" has run, X is
        // 500 and Y is still this value.
        var halfway = panel.AnchoredPosition.Y;
        Assert.InRange(halfway, 1, 999);

        animator.SetTrigger("Out");
        game.Advance(2);
        Assert.Equal(new Vector2(500, halfway), panel.AnchoredPosition);
        Assert.Equal("Out", animator.Current);
        Assert.False(animator.IsPlaying);
        // An unknown name gives null and a log line, not an exception.
        Assert.Null(animator.SetTrigger("Missing"));
        Assert.Contains(game.Log.Lines, l => l.Contains("no animation \"Missing\""));
    }
}
