using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The hint bubble over the power-up row: why a tapped slot did nothing (empty, locked, used). It points
/// at the slot and closes by itself after <see cref="showTime"/> seconds; another tap restarts the wait.
/// </summary>
public sealed class PowerUpInfoCloud : Component
{
    public const string NodeName = "PowerUpInfoCloud";
    public const string PointerName = "Pointer";

    public Label descText = null!;
    public float showTime = 2;

    /// <summary>The bubble's pointer, kept under the slot it speaks of.</summary>
    public Node directionOfPopup = null!;

    /// <summary>The world x the pointer points at.</summary>
    public float posX;

    private Ui.Timer? closing;

    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // a dark bubble: it must stand out on the light pages it pops up over
        var colour = palette.playerSecondaryColor;
        var bubble = ui.Panel(NodeName, colour, 44).AnchorTop(y: -30).Sized(880, 124);
        bubble.Pivot = new Vector2(0.5f, 0);
        var pointer = ui.Image(PointerName, Shapes.RoundedRect(6), colour).Anchor(new Vector2(0.5f, 0), 0, 0).Sized(40, 40);
        pointer.Rotation = 45;
        pointer.Pivot = new Vector2(0.5f);
        var text = ui.Text("DescText", "", 38, Palette.G1, bold: true).Stretch(30);
        var label = text.GetComponent<Label>()!;
        label.BestFit = true;
        label.MaxFontSize = 38;
        label.MinFontSize = 24;
        bubble.Add(pointer, text);
        bubble.AddComponent<CanvasGroup>().BlocksInput = false;
        bubble.AddComponent<PowerUpInfoCloud>();
        return bubble.Inactive();
    }

    protected override void OnCreate()
    {
        descText = Node.Require("DescText").RequireComponent<Label>();
        directionOfPopup = Node.Require(PointerName);
    }

    /// <summary>True while the bubble is up.</summary>
    public bool IsShown => Node.ActiveSelf;

    /// <summary>Shows <paramref name="text"/> pointing at world x <paramref name="x"/>, and closes it <see cref="showTime"/> seconds from now.</summary>
    public void Show(float x, string text)
    {
        var first = !Node.ActiveSelf;
        Node.SetActive(true);
        if (!IsCreated) return;
        descText.Text = text;
        posX = x;
        closing?.Kill();
        closing = new Ui.Timer(Stage, showTime, Close);
        PlacePointer();
        if (!first) return;
        // a bubble that was closed pops up; one already up only changes its words
        Stage.Tweens.Kill(Node);
        Node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        Node.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
    }

    public void Close()
    {
        closing?.Kill();
        closing = null;
        Node.SetActive(false);
    }

    protected override void OnLateUpdate() => PlacePointer();

    private void PlacePointer()
    {
        var local = Node.InverseTransformPoint(new Vector2(posX, 0));
        var half = Node.Size.X / 2 - 40;
        directionOfPopup.AnchoredPosition = directionOfPopup.AnchoredPosition with { X = Math.Clamp(local.X, -half, half) };
    }
}
