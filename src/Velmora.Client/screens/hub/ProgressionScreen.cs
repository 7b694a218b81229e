/*
 * Plays the progression page's entrance and the climb of its topics. StartAnimation cancels what
 * an earlier call left running, then either pops the avatar and topics in through one sequence or
 * puts them straight at their resting scale. Both ways lead to StartProgressBarAnimation, which
 * lights the topics that glow, starts the climb after a delay and, after a pop, runs the
 * connectors. The flag that picks the way is kept in the session, so it outlives the screen.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Timer = Velmora.Client.Ui.Timer;

namespace Velmora.Client.Screens.Hub;

/// <summary>One topic's place on the progression page: its badge, the glow behind it, the gleam over it and its resting layout.</summary>
public sealed class TopicProgressBase : Component
{
    public const string GlowName = "Glow", GleamName = "Gleam", BadgeName = "Badge";
    public TopicProgressIndicatorView view = null!;
    public GlowController? glow;
    public GleamController? gleam;
    public readonly GameObjectParams startLayout = new();
    public float Duration = 0.35f;

    protected override void OnCreate() => FindParts();

    public void FindParts()
    {
        // The view doubles as the "already done" mark. The resting layout is thus recorded once,
        // and a later call cannot record a scale that the pop has set to zero.
        if (view is not null) return;
        view = Node.Require(BadgeName).RequireComponent<TopicProgressIndicatorView>();
        glow = Node.Find(GlowName)?.GetComponent<GlowController>();
        gleam = Node.Find(GleamName)?.GetComponent<GleamController>();
        startLayout.SetParams(Node);
    }
}

/// <summary>
/// The progression page's animation: on the first view of a run the badges pop in one after
/// another and the connectors fill; every view lets topics that gained XP glow and climb to
/// their level now.
/// </summary>
public sealed class ProgressionScreen : Component
{
    private const float StartDelay = 0.3f, ClimbDelay = 0.7f, GleamTime = 4, ConnectorStep = 0.45f, GlowLength = 4;

    public static ProgressionScreen? instance => ClientSession.Current.progressionScreen;

    public Node _avatar = null!;
    public readonly GameObjectParams avatarLayout = new();
    public float avatarDuration = 0.4f;
    public List<TopicProgressBase> _topics = [];
    public readonly List<Sequence> _sequences = [];
    public ConnectorManager? connectors;

    private ClientSession session = null!;
    private readonly List<Timer> timers = [];

    public bool wasPopAnimated
    {
        get => session.progressionPopAnimated;
        set => session.progressionPopAnimated = value;
    }

    protected override void OnCreate()
    {
        session = ClientSession.Current;
        session.progressionScreen = this;
    }

    protected override void OnDestroy()
    {
        // The check keeps an old screen from clearing the entry of a newer one that has registered
        // in the meantime.
        if (session.progressionScreen == this) session.progressionScreen = null;
    }

    public void AnimateFromTheStart()
    {
        wasPopAnimated = false;
        StartAnimation();
    }

    public void StartAnimation()
    {
        // Comes first, as a sequence or timer from an earlier call would otherwise go on changing
        // the same scales.
        StopAll();
        var topics = _topics.Where(t => t.Node.ActiveSelf).ToList();
        foreach (var t in topics) { t.glow?.Reset(); t.gleam?.Init(false); }
        connectors?.Reset();
        if (!wasPopAnimated)
        {
            _avatar.LocalScale = Vector3.Zero;
            foreach (var t in topics) t.Node.LocalScale = Vector3.Zero;
            // The steps run one after another. With the default durations the avatar is done after
            // 0.3 + 0.2 + 0.4 = 0.9 seconds, and each topic adds about 0.47, so three topics end
            // at about 2.3 seconds.
            var pop = Stage.Tweens.Sequence().SetTarget(this).AppendInterval(StartDelay)
                .Append(_avatar.TweenScale(avatarLayout.StartScale * 1.1f, avatarDuration / 2).SetEase(Ease.OutCubic))
                .Append(_avatar.TweenScale(avatarLayout.StartScale, avatarDuration).SetEase(Ease.OutBack))
                .AppendCallback(() => session.Platform.Log.Info("OnComplete Avatar Anim"));
            foreach (var t in topics)
                pop.Append(t.Node.TweenScale(t.startLayout.StartScale * 1.1f, t.Duration / 3).SetEase(Ease.OutCubic))
                    .Append(t.Node.TweenScale(t.startLayout.StartScale, t.Duration).SetEase(Ease.OutBack));
            pop.AppendCallback(() =>
            {
                session.Platform.Log.Info("OnComplete Topic Anim");
                StartProgressBarAnimation(true);
            });
            _sequences.Add(pop);
            // Set when the pop is built, not when it ends: a second call halfway through kills the
            // pop and takes the branch below, which writes the full scales back.
            wasPopAnimated = true;
            return;
        }
        _avatar.LocalScale = avatarLayout.StartScale;
        foreach (var t in topics) t.Node.LocalScale = t.startLayout.StartScale;
        connectors?.SetFilled();
        After(StartDelay, () =>
        {
            StartProgressBarAnimation(false);
            After(GleamTime, HideGleams);
        });
    }

    private void StartProgressBarAnimation(bool animateConnectors)
    {
        var topics = _topics.Where(t => t.Node.ActiveSelf).ToList();
        foreach (var t in topics.Where(t => t.view.glow))
        {
            t.glow?.Animate(GlowLength, GlowController.RestScale);
            t.gleam?.Init(true);
        }
        // The connectors wait until every topic's climb has finished. The climbs are handed
        // _sequences, the list that StopAll kills.
        After(ClimbDelay, () => Promise.All(topics.Select(t => t.view.StartAnim(_sequences)).ToArray()).Done(() =>
        {
            // The promise can resolve after the page is gone, and After guards only its own
            // action, so this needs its own check.
            if (IsDestroyed || !animateConnectors || connectors is null) return;
            connectors.ShowAll(true);
            connectors.AnimateFilling(ConnectorStep);
            // Leaves one step per topic plus a pause: four topics give 4 * 0.45 + 0.7 = 2.5
            // seconds.
            After(topics.Count * ConnectorStep + ClimbDelay, () =>
            {
                // Two yoyo loops go up to 1.08 and back, so the avatar ends at its resting scale.
                _avatar.TweenScale(avatarLayout.StartScale * 1.08f, 0.2f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutQuad);
                connectors.AnimateEmptying();
                HideGleams();
            });
        }));
    }

    private void HideGleams()
    {
        foreach (var t in _topics) t.gleam?.Init(false);
    }

    /// <summary>
    /// Timers are listed for StopAll to kill. OnDestroy does not stop them, so the check drops an
    /// action that comes due after the page is destroyed.
    /// </summary>
    private void After(float seconds, Action action) => timers.Add(new Timer(Stage, seconds, () => { if (!IsDestroyed) action(); }));

    private void StopAll()
    {
        foreach (var s in _sequences) s.Kill();
        _sequences.Clear();
        Stage.Tweens.Kill(this);
        foreach (var t in timers) t.Kill();
        timers.Clear();
    }
}
