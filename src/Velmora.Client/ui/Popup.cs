using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Ui;

/// <summary>
/// A small dialog that grows out of a line: it fades in, then its panel unfolds vertically; on
/// hiding it fades while the panel folds away. Every popup that finishes hiding asks the hub to
/// reload the player's data (<see cref="UIManager.PopupHidden"/>), which brings up pending notices.
/// </summary>
public class Popup : Component
{
    public const string PanelName = "Panel";

    /// <summary>The visible dialog panel (the child "Panel", else the popup's own node).</summary>
    public Node panel = null!;

    public CanvasGroup canvasGroup = null!;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    protected override void OnCreate()
    {
        panel = Node.Find(PanelName) ?? Node;
        canvasGroup = Node.GetOrAddComponent<CanvasGroup>();
        KeyboardScopes.MarkPopup(Node);
    }

    /// <summary>Switches the popup on: a quick fade, then the panel unfolds.</summary>
    public virtual void Show()
    {
        Node.SetActive(true);
        IsShown = true;
        StopAnimations();
        panel.LocalScale = panel.LocalScale with { Y = 0 };
        canvasGroup.Interactable = true;
        canvasGroup.BlocksInput = true;
        canvasGroup.Alpha = 0;
        Stage.Tweens.Sequence()
            .Append(canvasGroup.TweenAlpha(1, 0.1f))
            .Append(panel.TweenScaleY(1, 0.33f))
            .SetTarget(this);
    }

    /// <summary>Fades the popup out while its panel folds away; off at the end of the fade.</summary>
    public virtual void Hide()
    {
        IsShown = false;
        StopAnimations();
        var manager = Node.GetComponentInParent<UIManager>();
        canvasGroup.TweenAlpha(0, 0.33f).OnComplete(() =>
        {
            Node.SetActive(false);
            canvasGroup.Interactable = false;
            canvasGroup.BlocksInput = false;
        });
        panel.TweenScaleY(0, 0.33f).SetEase(Ease.InBack).OnComplete(() => manager?.OnPopupHidden());
    }

    /// <summary>The back key hides the popup.</summary>
    public virtual void OnBack() => Hide();

    // a hide still playing would switch off a popup shown again, and the reverse
    private void StopAnimations()
    {
        Stage.Tweens.Kill(this);
        Stage.Tweens.Kill(canvasGroup);
        Stage.Tweens.Kill(panel);
    }
}
