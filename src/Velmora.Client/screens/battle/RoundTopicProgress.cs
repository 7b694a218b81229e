using Velmora.Client.Players;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The player's standing in the round's topic on the topic screen: the topic's badge ring for the
/// bracket reached, the level number and how far the current level is filled.
/// </summary>
public sealed class RoundTopicProgress : Component
{
    public const string LevelPath = "Level/Number";
    public const string FillPath = "Bar/Fill";

    private string topic = "";

    /// <summary>The ring around the topic's emblem that shows the bracket's badge.</summary>
    public Image? Ring { get; init; }

    /// <summary>How full the level's bar is shown (0 to 1).</summary>
    public float Progress { get; private set; }

    /// <summary>The standing shown last.</summary>
    public LevelData? levelData { get; private set; }

    public void SetCategory(string topicId) => topic = topicId;

    /// <summary>Shows the standing in the topic: −1 (any negative value) as it is now, else with <paramref name="offset"/> XP more.</summary>
    public void LoadLevelData(int offset)
    {
        var data = XPSystem.sharedInstance.GetStateInCategory(topic, Math.Max(offset, 0));
        levelData = data;
        Node.Require(LevelPath).RequireComponent<Label>().Text = data.currentLevel.ToString(System.Globalization.CultureInfo.CurrentCulture);
        // the fill keeps its rounded ends: it grows in length instead of being cut off
        var fill = Node.Require(FillPath);
        var progress = float.IsFinite(data.progressValue) ? Math.Clamp(data.progressValue, 0, 1) : 0;
        fill.SetActive(progress > 0);
        fill.AnchorMax = fill.AnchorMax with { X = progress };
        Progress = progress;
        var stage = (int)Progression.GetBracket(data.currentLevel).Style;
        if (Ring is not null && BattleArt.Picture("CustomerSpecific/TopicFlower/topic_flower_border_stage" + stage) is { } picture) Ring.Sprite = picture;
    }
}
