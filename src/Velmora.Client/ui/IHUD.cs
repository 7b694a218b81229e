using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Ui;

/// <summary>
/// The base of every full page: switching on and off, fading, and sliding in from below or out
/// upwards or downwards. Every page exists from the start under the screen manager's root, so
/// navigating is switching one page on and another off, never building one.
/// </summary>
public abstract class IHUD : Engine.Scene.Component
{
    public const float FADE_SCREEN_TIME = 0.3f;
    public const float SCREEN_APPEAR_ANIM_TIME = 0.5f;
    public const float UI_ANIM_TIME = 0.5f;
    public const float SPLASH_SCREEN_TIME = 0f;

    /// <summary>The page's canvas group: its alpha, and whether it takes input.</summary>
    public CanvasGroup cg = null!;

    /// <summary>The resting position (anchored), captured when the page is created.</summary>
    public Vector2 startPos;

    /// <summary>One root height below the resting position.</summary>
    public Vector2 leaveScreenPosDownward;

    /// <summary>One root height above the resting position.</summary>
    public Vector2 leaveScreenUpward;

    /// <summary>The page's sibling index when created: its place in the drawing order at rest.</summary>
    public int childID;

    /// <summary>True while the page is moving in or out; it takes no taps then.</summary>
    public bool IsSliding { get; private set; }

    /// <summary>The screen manager this page lives under, if any.</summary>
    protected UIManager? Manager => Node.GetComponentInParent<UIManager>();

    protected override void OnCreate()
    {
        cg = Node.GetOrAddComponent<CanvasGroup>();
        startPos = Node.AnchoredPosition;
        var height = (Node.Parent ?? Node).Size.Y;
        leaveScreenPosDownward = startPos - new Vector2(0, height);
        leaveScreenUpward = startPos + new Vector2(0, height);
        childID = Node.SiblingIndex;
        KeyboardScopes.MarkScreen(Node);
    }

    /// <summary>Switches the page on where it is, at once.</summary>
    public void TurnOnScreen() => Node.SetActive(true);

    /// <summary>Back to its own place in the drawing order and to its resting position, and off.</summary>
    public void TurnOffScreen()
    {
        Node.SiblingIndex = childID;
        Node.AnchoredPosition = startPos;
        Node.SetActive(false);
    }

    /// <summary>Fades the page in from transparent.</summary>
    public void FadeInScreen()
    {
        // a fade-out still running would switch the page off under the new fade
        Stage.Tweens.Kill(cg);
        cg.Alpha = 0;
        Node.SetActive(true);
        cg.TweenAlpha(1, FADE_SCREEN_TIME).SetEase(Ease.OutCubic);
    }

    /// <summary>Fades the page out and switches it off.</summary>
    public void FadeOutScreen()
    {
        Stage.Tweens.Kill(cg);
        cg.TweenAlpha(0, FADE_SCREEN_TIME).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            TurnOffScreen();
            // a page switched on again later in place must not come back invisible
            cg.Alpha = 1;
        });
    }

    /// <summary>
    /// Slides the page in from below over <paramref name="animTime"/> seconds (−1: the default),
    /// drawn above every other page and refusing taps until it has arrived; then runs
    /// <paramref name="afterAnimationAction"/>. A page that is already on stays where it is and
    /// runs the action at once, so callers chain page changes without checking.
    /// </summary>
    public virtual void AnimationTurnOnScreen(Action? afterAnimationAction, float animTime = -1)
    {
        if (Node.ActiveSelf)
        {
            afterAnimationAction?.Invoke();
            return;
        }
        RefuseInput();
        // on top before it is switched on: a page that its switching on opens (the hub's first-visit
        // tutorial) slides in above it
        Node.SetAsLastSibling();
        Node.SetActive(true);
        void Arrived()
        {
            afterAnimationAction?.Invoke();
            Node.SiblingIndex = childID;
            AcceptInput();
        }
        // with reduced motion the page fades in where it rests, taking the slide's time
        if (Settings.Motion.Reduced)
        {
            Node.AnchoredPosition = startPos;
            Stage.Tweens.Kill(cg);
            cg.Alpha = 0;
            cg.TweenAlpha(1, Duration(animTime)).SetEase(Ease.OutCubic).OnComplete(Arrived);
            return;
        }
        Node.AnchoredPosition = leaveScreenPosDownward;
        Node.TweenMoveY(startPos.Y, Duration(animTime)).SetEase(Ease.OutCubic).OnComplete(Arrived);
    }

    /// <summary>Slides the page out downwards and switches it off.</summary>
    public virtual void AnimationDownwardsTurnOffScreen(float animTime = -1) =>
        AnimateScreen(new Vector3(leaveScreenPosDownward, 0), animTime);

    /// <summary>Slides the page out upwards and switches it off.</summary>
    public virtual void AnimationUpwardsTurnOffScreen(float animTime = -1) =>
        AnimateScreen(new Vector3(leaveScreenUpward, 0), animTime);

    /// <summary>The back key (Escape) was released while this page was on top; pages stay by default.</summary>
    public virtual void OnBack() { }

    /// <summary>Puts the page back at its own place in the drawing order.</summary>
    public void SetPreviousChildOrder() => Node.SiblingIndex = childID;

    /// <summary>Moves the page vertically to <paramref name="destination"/> on top of the others, then switches it off.</summary>
    public void AnimateScreen(Vector3 destination, float animTime)
    {
        Stage.Log.Info("start anim");
        RefuseInput();
        Manager?.PlayTransitionScrollDownSound();
        Node.SetAsLastSibling();
        if (Settings.Motion.Reduced)
        {
            Stage.Tweens.Kill(cg);
            cg.TweenAlpha(0, Duration(animTime)).SetEase(Ease.OutCubic).OnComplete(() =>
            {
                TurnOffScreen();
                // a page switched on again later in place must not come back invisible
                cg.Alpha = 1;
                AcceptInput();
            });
            return;
        }
        Node.TweenMoveY(destination.Y, Duration(animTime)).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            TurnOffScreen();
            AcceptInput();
        });
    }

    private void RefuseInput()
    {
        IsSliding = true;
        cg.Interactable = false;
    }

    private void AcceptInput()
    {
        IsSliding = false;
        cg.Interactable = true;
    }

    private static float Duration(float animTime) => animTime < 0 ? SCREEN_APPEAR_ANIM_TIME : animTime;
}
