using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// A white light over the whole screen that flares up and dies away: a power-up firing, an unlock's
/// pulse, the shootout's end. It is drawn above every page and popup and never takes a tap.
/// </summary>
public sealed class ScreenFlash : Engine.Scene.Component
{
    public const string NodeName = "ScreenFlash";

    private CanvasGroup group = null!;

    /// <summary>The session's flash.</summary>
    public static ScreenFlash? instance => ClientSession.Current.ScreenFlash;

    /// <summary>Builds the flash layer (a page-list entry, put above the popups).</summary>
    public static Engine.Scene.Node Layout(ScreenContext context)
    {
        var node = context.Ui.Image(NodeName, color: Engine.Mathematics.Color.White).Stretch();
        node.AddComponent(new GraphicLoader { folderName = "Effects", fileName = "flash" });
        var group = node.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksInput = false;
        group.Interactable = false;
        node.AddComponent<ScreenFlash>();
        return node;
    }

    /// <summary>How bright the flash is now (0: out).</summary>
    public float Alpha => group.Alpha;

    protected override void OnCreate()
    {
        group = Node.GetOrAddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksInput = false;
        ClientSession.Current.ScreenFlash = this;
    }

    protected override void OnDestroy()
    {
        if (ClientSession.Active is { } session && session.ScreenFlash == this) session.ScreenFlash = null;
    }

    /// <summary>Flares up to <paramref name="peak"/> over <paramref name="fadeIn"/> seconds and dies away over <paramref name="fadeOut"/>.</summary>
    public Sequence Flash(float fadeIn, float fadeOut, float peak = 1)
    {
        Stage.Tweens.Kill(group);
        // reduced motion leaves the light out; what waits for the flash waits as long as ever
        if (Settings.Motion.Reduced) return Stage.Tweens.Sequence().AppendInterval(fadeIn + fadeOut).SetTarget(group);
        return Stage.Tweens.Sequence()
            .Append(group.TweenAlpha(peak, fadeIn).SetEase(Ease.OutQuad))
            .Append(group.TweenAlpha(0, fadeOut).SetEase(Ease.InQuad))
            .SetTarget(group);
    }
}
