using System.Globalization;
using Velmora.Client.Players;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The player's level in the round's topic on the round review: it starts from the XP the player
/// saw last and fills, level by level, to the XP they hold now.
/// </summary>
public sealed class ReviewTopicProgress : Component
{
    public const string LevelPath = "Level/Number";
    public const string FillPath = "Bar/Fill";
    public const float StartDelay = 0.2f;
    public const float StepSeconds = 1;

    private string topic = "";
    private LevelData? previousData;

    /// <summary>
    /// The topic's standing now; null until the review loads it. The screen is built before the service's
    /// thresholds are there, and a standing worked out then would be one of level 0, which has no range.
    /// </summary>
    public LevelData? currentData { get; private set; }

    /// <summary>The level shown.</summary>
    public int ShownLevel { get; private set; }

    /// <summary>How full the bar is shown (0 to 1).</summary>
    public float Progress { get; private set; }

    public int totalXPInCurrentLevel => currentData?.totalXPInCurrentLevel ?? 0;
    public int earnedXPInCurrentLevel => currentData?.earnedXPInCurrentLevel ?? 0;

    public void SetCategory(string topicId) => topic = topicId;

    /// <summary>Shows the standing at <paramref name="previousTotalXP"/> (−1: as it is now), ready to fill to today's.</summary>
    public void LoadLevelData(int previousTotalXP)
    {
        Stop();
        var now = XPSystem.sharedInstance.GetStateInCategory(topic);
        currentData = now;
        previousData = previousTotalXP >= 0 ? new LevelData(previousTotalXP) : now;
        SetLevel(previousData.currentLevel);
        SetFill(previousData.progressValue);
    }

    /// <summary>The XP shown before equals the XP now: the change has been seen already.</summary>
    public bool SeenTopicLevelChange() => previousData is { } before && currentData is { } now && before.totalXP == now.totalXP;

    /// <summary>After a moment, fills the bar through every level gained (a second each) and then to today's progress.</summary>
    public void StartSingleAnim()
    {
        if (previousData is not { } before || currentData is not { } now) return;
        Stop();
        var fill = Node.Require(FillPath);
        var sequence = Stage.Tweens.Sequence().SetTarget(this);
        sequence.AppendInterval(StartDelay);
        for (var level = before.currentLevel; level < now.currentLevel; level++)
        {
            var next = level + 1;
            sequence.Append(FillTween(fill, 1, StepSeconds).SetEase(Ease.InOutQuad));
            sequence.AppendCallback(() =>
            {
                SetLevel(next);
                SetFill(0);
            });
        }
        sequence.Append(FillTween(fill, Clamp(now.progressValue), StepSeconds).SetEase(Ease.InOutQuad));
    }

    private Tween FillTween(Node fill, float to, float seconds) =>
        Stage.Tweens.To(() => Progress, SetFill, to, seconds).SetTarget(this);

    private void SetLevel(int level)
    {
        ShownLevel = level;
        Node.Require(LevelPath).RequireComponent<Label>().Text = level.ToString(CultureInfo.CurrentCulture);
    }

    private void SetFill(float progress)
    {
        Progress = Clamp(progress);
        // the fill keeps its rounded ends: it grows in length instead of being cut off
        var fill = Node.Require(FillPath);
        fill.SetActive(Progress > 0.02f);
        fill.AnchorMax = fill.AnchorMax with { X = Progress };
    }

    private void Stop()
    {
        if (Node.Stage is { } stage) stage.Tweens.Kill(this);
    }

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
}
