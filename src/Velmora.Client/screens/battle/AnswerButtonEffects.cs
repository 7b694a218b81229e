using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The outcome parts every answer button carries: the gem area that bursts and sends gems to the bag
/// ("Gems" with "Glow", "Shine" and the gem template), the empty gem of a wrong answer ("EmptyGem"),
/// the knowledge-point mark ("Point" with "Halo", "Border", "PointGraphic"), and the two animators.
/// </summary>
public static class AnswerButtonEffects
{
    public const float PointSize = 130;

    /// <summary>
    /// Adds the parts to <paramref name="button"/> (which should hold its shrinking graphic as "Morpher"),
    /// centred on it, and returns the button. Call before the button is first switched on.
    /// </summary>
    public static Node AddTo(Node button, UiBuilder ui)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(ui);
        var gems = new Node(ScoringAnimator.GemsName).AnchorCenter().Sized(Gem.Size, Gem.Size);
        gems.AddComponent<CanvasGroup>().Alpha = 0;
        gems.Add(
            Effect(ui, ScoringAnimator.GlowName, "glow", 300, Palette.G1),
            Effect(ui, ScoringAnimator.ShineName, "light_rays", 240, Palette.G1.WithAlpha(0.85f)),
            Gem.Layout(ui, forSelf: true, ScoringAnimator.GemPrefabName).Inactive());

        var empty = ui.Image(ScoringAnimator.EmptyGemName).AnchorCenter().Sized(Gem.Size, Gem.Size);
        empty.GetComponent<Image>()!.PreserveAspect = true;
        empty.GetComponent<Image>()!.RaycastTarget = false;
        empty.AddComponent<CanvasGroup>().Alpha = 0;
        empty.AddComponent(new GraphicLoader { folderName = "A3mainMenu", fileName = "a3main_menu_player2_score_disabled" });

        var point = new Node(KnowledgePointAnimator.PointName).AnchorCenter().Sized(PointSize, PointSize);
        point.AddComponent<CanvasGroup>().Alpha = 0;
        point.Add(
            Mark(ui, "Halo", PointSize * 2),
            Mark(ui, "PointGraphic", PointSize),
            Mark(ui, "Border", PointSize));
        point.SetActive(false);

        button.Add(gems, empty, point);
        button.AddComponent<ScoringAnimator>();
        button.AddComponent<KnowledgePointAnimator>();
        return button;
    }

    /// <summary>The knowledge-point mark of <paramref name="topic"/>: its picture, border and halo.</summary>
    public static void ShowTopic(Node button, CategoryMetadata.Item topic)
    {
        void Set(string part, string file)
        {
            if (button.Find(KnowledgePointAnimator.PointName + "/" + part) is not { } mark || file.Length == 0) return;
            var loader = mark.GetOrAddComponent<GraphicLoader>();
            loader.folderName = part == "Halo" ? "D4questionScreen" : "Common";
            loader.fileName = file;
            loader.Refresh();
        }
        Set("PointGraphic", topic.kp);
        Set("Border", topic.kpBorder);
        Set("Halo", topic.kpHalo);
    }

    private static Node Effect(UiBuilder ui, string name, string picture, float size, Engine.Mathematics.Color tint)
    {
        var node = ui.Image(name, color: tint).AnchorCenter().Sized(size, size);
        node.GetComponent<Image>()!.RaycastTarget = false;
        node.AddComponent<CanvasGroup>().Alpha = 0;
        node.AddComponent(new GraphicLoader { folderName = "Effects", fileName = picture });
        return node;
    }

    // the topic gives the mark its pictures (ShowTopic)
    private static Node Mark(UiBuilder ui, string name, float size)
    {
        var node = ui.Image(name).AnchorCenter().Sized(size, size);
        node.GetComponent<Image>()!.RaycastTarget = false;
        node.GetComponent<Image>()!.PreserveAspect = true;
        node.AddComponent<CanvasGroup>().Alpha = 0;
        return node;
    }
}
