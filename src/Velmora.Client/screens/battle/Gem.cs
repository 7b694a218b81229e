using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// One gem, on the score bar or in flight: a plain picture, its shining version over it and a halo
/// behind, each faded on its own. The kind says whose gem it is and picks the pictures.
/// </summary>
public sealed class Gem : Component
{
    public enum Kind { GemSelf = 0, GemOpponent = 1 }

    public const string ImageName = "Image";
    public const string ShineName = "ImageShine";
    public const string HaloName = "GlowingHalo";
    public const float Size = 84;

    public const string PlayerGemPicture = "power_ups_gem_player";
    public const string OpponentGemPicture = "power_ups_gem_opponent";
    public const string PlayerShinePicture = "animation_player1_shining_gem";
    public const string OpponentShinePicture = "animation_player2_shining_gem";

    public Kind gemKind { get; private set; } = Kind.GemSelf;

    /// <summary>The drop order the shootout gives the gem.</summary>
    public int gemID { get; set; }

    public CanvasGroup image = null!, imageShine = null!, glowingHalo = null!;
    public GraphicLoader gemGraphic = null!, shineGraphic = null!, haloGraphic = null!;

    /// <summary>True once the three parts are found; <see cref="SetState"/> does nothing before.</summary>
    public bool isInited { get; private set; }

    /// <summary>A gem of the player's (or the opponent's) kind, plain, <see cref="Size"/> units wide, at the centre of its parent.</summary>
    public static Node Layout(UiBuilder ui, bool forSelf, string name = "Gem")
    {
        Node Part(string part, string folder, string picture, float scale)
        {
            var node = ui.Image(part).Stretch();
            node.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
            node.GetComponent<Image>()!.PreserveAspect = true;
            node.GetComponent<Image>()!.RaycastTarget = false;
            node.AddComponent<CanvasGroup>();
            node.AddComponent(new GraphicLoader { folderName = folder, fileName = picture });
            return node;
        }
        var gem = new Node(name).AnchorCenter().Sized(Size, Size);
        gem.Add(
            Part(HaloName, "PowerUps", forSelf ? PlayerGemPicture : OpponentGemPicture, 1.45f),
            Part(ImageName, "PowerUps", forSelf ? PlayerGemPicture : OpponentGemPicture, 1),
            Part(ShineName, "Animation", forSelf ? PlayerShinePicture : OpponentShinePicture, 1));
        gem.AddComponent(new Gem { gemKind = forSelf ? Kind.GemSelf : Kind.GemOpponent });
        return gem;
    }

    /// <summary>A new gem looking like <paramref name="template"/>'s kind, placed where the template is, under <paramref name="parent"/>.</summary>
    public static Gem Instantiate(Node template, Node parent, UiBuilder? ui = null)
    {
        var kind = template.GetComponent<Gem>()?.gemKind ?? Kind.GemSelf;
        var node = Layout(ui ?? new UiBuilder(), kind == Kind.GemSelf);
        node.AnchorMin = template.AnchorMin;
        node.AnchorMax = template.AnchorMax;
        node.Pivot = template.Pivot;
        node.SizeDelta = template.SizeDelta;
        node.AnchoredPosition = template.AnchoredPosition;
        node.SetParent(parent);
        if (!ReferenceEquals(template.Parent, parent) && template.Parent is not null) node.WorldPosition = template.WorldPosition;
        return node.RequireComponent<Gem>();
    }

    protected override void OnCreate() => FindParts();

    private void FindParts()
    {
        if (isInited) return;
        if (Node.Find(ImageName) is not { } plain || Node.Find(ShineName) is not { } shine || Node.Find(HaloName) is not { } halo) return;
        image = plain.GetOrAddComponent<CanvasGroup>();
        imageShine = shine.GetOrAddComponent<CanvasGroup>();
        glowingHalo = halo.GetOrAddComponent<CanvasGroup>();
        gemGraphic = plain.GetOrAddComponent<GraphicLoader>();
        shineGraphic = shine.GetOrAddComponent<GraphicLoader>();
        haloGraphic = halo.GetOrAddComponent<GraphicLoader>();
        isInited = true;
        SetState(false);
    }

    /// <summary>Plain or shining, with the halo out.</summary>
    public void SetState(bool isShining)
    {
        if (!isInited) return;
        KillFades();
        glowingHalo.Alpha = 0;
        image.Alpha = isShining ? 0 : 1;
        imageShine.Alpha = isShining ? 1 : 0;
    }

    /// <summary>The halo breathes once: up to half over 0.5 s, back out over 0.7 s.</summary>
    public void HaloGlow()
    {
        if (!isInited) return;
        Stage.Tweens.Kill(glowingHalo);
        glowingHalo.Alpha = 0;
        Stage.Tweens.Sequence()
            .Append(glowingHalo.TweenAlpha(0.5f, 0.5f))
            .Append(glowingHalo.TweenAlpha(0, 0.7f))
            .SetTarget(glowingHalo);
    }

    /// <summary>The gem lights up fully over <paramref name="glowDuration"/> (a gem under pressure before it cracks).</summary>
    public void ExplodeUnderPressure(float glowDuration)
    {
        if (!isInited) return;
        Stage.Tweens.Kill(imageShine);
        Stage.Tweens.Kill(image);
        imageShine.TweenAlpha(1, glowDuration);
        image.TweenAlpha(0, glowDuration);
    }

    /// <summary>Lights up over <paramref name="attackDuration"/>, then settles back to plain over <paramref name="decayDuration"/>.</summary>
    public void Shine(float attackDuration, float decayDuration)
    {
        if (!isInited) return;
        Stage.Tweens.Kill(imageShine);
        Stage.Tweens.Kill(image);
        Stage.Tweens.Sequence()
            .Append(imageShine.TweenAlpha(1, attackDuration))
            .Join(image.TweenAlpha(0, attackDuration))
            .Append(imageShine.TweenAlpha(0, decayDuration))
            .Join(image.TweenAlpha(1, decayDuration))
            .SetTarget(imageShine);
    }

    /// <summary>Makes the gem the player's (or the opponent's): its pictures follow.</summary>
    public void ChangeGemKind(bool forSelf)
    {
        FindParts();
        var kind = forSelf ? Kind.GemSelf : Kind.GemOpponent;
        if (kind == gemKind && isInited && gemGraphic.fileName.Length > 0) return;
        gemKind = kind;
        if (!isInited) return;
        gemGraphic.fileName = haloGraphic.fileName = forSelf ? PlayerGemPicture : OpponentGemPicture;
        shineGraphic.fileName = forSelf ? PlayerShinePicture : OpponentShinePicture;
        gemGraphic.Refresh();
        haloGraphic.Refresh();
        shineGraphic.Refresh();
    }

    /// <summary>Every part fades out over <paramref name="animTime"/>.</summary>
    public void Fade(float animTime)
    {
        if (!isInited) return;
        KillFades();
        glowingHalo.TweenAlpha(0, animTime);
        image.TweenAlpha(0, animTime);
        imageShine.TweenAlpha(0, animTime);
    }

    private void KillFades()
    {
        var tweens = Stage.Tweens;
        tweens.Kill(glowingHalo);
        tweens.Kill(image);
        tweens.Kill(imageShine);
    }
}
