using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Tweening;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// A topic's badge: its icon, its level, the ring of progress within the level and the bracket's
/// border and gems. It starts from the XP seen last time and counts up to the XP now, so a
/// level gained in battles is celebrated once.
/// </summary>
public sealed class TopicProgressIndicatorView : TopicBadge
{
    public const string IconName = "Icon", ProgressName = "Progress";
    private const float StepTime = 0.3f, SingleStepTime = 1, SingleDelay = 0.2f;

    /// <summary>One colour per bracket, Vanilla to Diamond.</summary>
    public static readonly string[] bracketHexColors = ["4b4b4b", "62342d", "855127", "638c8e", "7d6125", "199741", "186c7d"];

    public string? category;
    public Image? topicIcon;
    public CategoryMetadata.Item? categoryMetadata;
    public LevelData? previousData, currentData;
    public bool glow;

    private CircularProgressBar? _progressBar;
    private int _currentLevel;

    private CircularProgressBar ProgressBar => _progressBar ??= Node.Require(ProgressName).RequireComponent<CircularProgressBar>();

    public void SetCategory(string id)
    {
        FindParts();
        category = id;
        categoryMetadata = CategoryMetadata.GetMetadataForTopicId(id);
        topicIcon ??= Node.Find(IconName)?.GetComponent<Image>();
        if (topicIcon is not null && categoryMetadata.roundIcon.Length > 0
            && ClientSession.Current.Sprites.Load("CustomerSpecific/Common/" + categoryMetadata.roundIcon) is { } icon)
            topicIcon.Sprite = icon;
    }

    /// <summary>The topic's state now and as seen last (−1: nothing seen, start from now); the ring shows the last.</summary>
    public void LoadLevelData(int previousTotalXP)
    {
        currentData = XPSystem.sharedInstance.GetStateInCategory(category ?? "", 0);
        previousData = previousTotalXP >= 0 ? new LevelData(previousTotalXP) : currentData;
        glow = previousData.totalXP < currentData.totalXP;
        ProgressBar.Set(previousData.progressValue);
        SetLevel(previousData.currentLevel);
    }

    public void SetLevel(int level)
    {
        FindParts();
        _currentLevel = level;
        if (levelLabel is not null) levelLabel.Text = level.ToString();
        _bracket = GetBracketFromLevel(level);
        ProgressBar.Color(GetBracketColor());
        if (Node.Find("Level")?.GetComponent<Image>() is { } pill) pill.Color = GetBracketColor();
        SetBracketImages();
    }

    public int GetCurrentLevel() => _currentLevel;

    public Color GetBracketColor() => HexToColorConverter.HexToColor(bracketHexColors[Math.Clamp((int)_bracket - 1, 0, bracketHexColors.Length - 1)]);

    public bool SeenTopicLevelChange() => previousData is not null && currentData is not null && previousData.totalXP == currentData.totalXP;

    /// <summary>Fills the ring once per level gained, showing each next level, then to the progress now.</summary>
    public Promise StartAnim(List<Sequence> sequences)
    {
        if (previousData is null || currentData is null) return Promise.Resolved();
        var done = new Promise();
        var sequence = Climb(StepTime, 0, ease: false);
        sequence.OnComplete(done.Resolve);
        sequences.Add(sequence);
        return done;
    }

    /// <summary>The same climb for the round review: after a short wait, a second a level.</summary>
    public void StartSingleAnim()
    {
        if (previousData is null || currentData is null) return;
        Climb(SingleStepTime, SingleDelay, ease: true);
    }

    private Sequence Climb(float step, float delay, bool ease)
    {
        var sequence = Stage.Tweens.Sequence().SetTarget(this);
        if (delay > 0) sequence.AppendInterval(delay);
        for (var level = previousData!.currentLevel; level < currentData!.currentLevel; level++)
        {
            var next = level + 1;
            sequence.Append(ease ? ProgressBar.AnimNextLevel(1, step) : ProgressBar.Anim(1, step));
            sequence.AppendCallback(() =>
            {
                ProgressBar.Empty();
                SetLevel(next);
            });
        }
        sequence.Append(ease ? ProgressBar.AnimNextLevel(currentData.progressValue, step) : ProgressBar.Anim(currentData.progressValue, step));
        return sequence;
    }
}

/// <summary>The player's centre badge: the overall level, the lowest level among the topics.</summary>
public sealed class AvatarProgression : TopicBadge
{
    public int level { get; private set; }

    /// <summary>The lowest level the topic badges show; stored as the player's "playerLevel".</summary>
    public void CalculateLevel(IEnumerable<TopicProgressIndicatorView> badges)
    {
        var shown = badges.Where(b => b.category is not null).Select(b => b.GetCurrentLevel()).ToList();
        SetLevel(shown.Count == 0 ? 0 : shown.Min());
        HUBProgressionFragment.StoreForThePlayer("playerLevel", JsonValue.Of(level));
    }

    public void SetLevel(int newLevel)
    {
        FindParts();
        level = newLevel;
        if (levelLabel is not null) levelLabel.Text = newLevel.ToString();
        ClientSession.Current.Platform.Log.Info("AvatarProgression SetLevel: " + newLevel);
        _bracket = GetBracketFromLevel(newLevel);
        if (Node.Find("Level")?.GetComponent<Image>() is { } pill)
            pill.Color = HexToColorConverter.HexToColor(TopicProgressIndicatorView.bracketHexColors[Math.Clamp((int)_bracket - 1, 0, 6)]);
        SetBracketImages();
    }
}
