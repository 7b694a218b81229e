using System.Numerics;
using Velmora.Client.Players;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// A round badge whose ring and gems show the bracket of a level (Vanilla to Diamond), with the
/// level written on it. The topic badges and the player's centre badge are both made of it.
/// </summary>
public abstract class TopicBadge : Component
{
    public const string BorderName = "Border", GemTopName = "GemTop", GemBottomName = "GemBottom", LevelPath = "Level/Text";
    public const string folder = "CustomerSpecific/TopicFlower/";

    public Image? topicFlowerBorder, gemTop, gemBottom;
    public Label? levelLabel;
    protected BracketStyle _bracket = BracketStyle.Vanilla;

    /// <summary>The size the gem pictures were drawn for: a ring of this many pixels spans the badge.</summary>
    private const float ArtRingPixels = 320;

    public BracketStyle Bracket => _bracket;

    protected override void OnCreate() => FindParts();

    protected void FindParts()
    {
        if (topicFlowerBorder is not null || levelLabel is not null) return;
        topicFlowerBorder = Node.Find(BorderName)?.GetComponent<Image>();
        gemTop = Node.Find(GemTopName)?.GetComponent<Image>();
        gemBottom = Node.Find(GemBottomName)?.GetComponent<Image>();
        levelLabel = Node.Find(LevelPath)?.GetComponent<Label>();
    }

    public static BracketStyle GetBracketFromLevel(int level) => Progression.GetBracket(level).Style;

    /// <summary>Ring and gems of the bracket; the gems at their picture's size, as the ring's scale draws them.</summary>
    public void SetBracketImages()
    {
        FindParts();
        var stage = (int)_bracket;
        var sprites = ClientSession.Current.Sprites;
        var scale = topicFlowerBorder is null ? 1 : topicFlowerBorder.Node.Size.X / ArtRingPixels;
        if (gemTop is not null && sprites.Load(folder + "topic_flower_gem_top_stage" + stage) is { } top)
        {
            gemTop.Sprite = top;
            gemTop.Node.SizeDelta = top.Size() * scale;
        }
        if (gemBottom is not null && sprites.Load(folder + "topic_flower_gem_bottom_stage" + stage) is { } bottom)
        {
            gemBottom.Sprite = bottom;
            gemBottom.Node.SizeDelta = bottom.Size() * scale;
        }
        if (topicFlowerBorder is not null && sprites.Load(folder + "topic_flower_border_stage" + stage) is { } border) topicFlowerBorder.Sprite = border;
    }
}

internal static class SpriteSize
{
    public static Vector2 Size(this Sprite sprite) => new(sprite.Region.Width / sprite.PixelsPerUnit, sprite.Region.Height / sprite.PixelsPerUnit);
}
