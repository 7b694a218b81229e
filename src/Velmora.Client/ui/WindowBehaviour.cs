using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Ui;

/// <summary>
/// A floating window on top of the pages (the alert window, the profile popover, the topic
/// information): a page with an open/closed state that fades in and out. A window is invisible
/// and refuses input until <see cref="ShowWindow"/>.
/// </summary>
public abstract class WindowBehaviour : IHUD
{
    /// <summary>Seconds a fade takes.</summary>
    public float animTime = UI_ANIM_TIME;

    /// <summary>True from <see cref="ShowWindow"/> until <see cref="CloseWindow"/>.</summary>
    public bool isOpen;

    protected override void OnCreate()
    {
        base.OnCreate();
        cg.Alpha = 0;
        SwitchCanvasGroup(false);
    }

    /// <summary>Lets the window take input (or not).</summary>
    public virtual void SwitchCanvasGroup(bool state)
    {
        cg.Interactable = state;
        cg.BlocksInput = state;
    }

    /// <summary>Opens the window and fades it in; nothing when it is open already.</summary>
    public virtual void ShowWindow()
    {
        if (isOpen) return;
        isOpen = true;
        Node.SetActive(true);
        SwitchCanvasGroup(true);
        // a close still fading would switch the window off under the new fade
        Stage.Tweens.Kill(cg);
        cg.TweenAlpha(1, animTime).SetEase(Ease.OutCubic);
    }

    /// <summary>Refuses input at once, fades the window out and switches it off; nothing when it is closed.</summary>
    public void CloseWindow()
    {
        if (!isOpen) return;
        Stage.Tweens.Kill(cg);
        isOpen = false;
        SwitchCanvasGroup(false);
        cg.TweenAlpha(0, animTime).SetEase(Ease.OutCubic).OnComplete(TurnOffScreen);
    }

    // Switched off from outside while open (the manager switches every page off when it starts):
    // the window counts as closed again, or it would ignore the next ShowWindow.
    protected override void OnDisable()
    {
        if (!isOpen) return;
        WasSwitchedOffWhileOpen();
        isOpen = false;
        SwitchCanvasGroup(false);
        cg.Alpha = 0;
    }

    /// <summary>Told when the window was switched off without being closed.</summary>
    protected virtual void WasSwitchedOffWhileOpen() { }

    /// <summary>The back key closes a window.</summary>
    public override void OnBack() => CloseWindow();
}
