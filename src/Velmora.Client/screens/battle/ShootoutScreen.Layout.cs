/*
 * Builds the shootout page as a node tree that starts switched off: background, shade, arena
 * light, title panel, skip button and two animator nodes. Build assembles it from the private
 * helpers and attaches the ShootoutScreen component after the children, because that component's
 * OnCreate finds them by the name constants declared here. The texts start empty and carry a
 * LocalizeText key, and missing glow or button art gives way to a drawn circle or a plain button.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

public sealed partial class ShootoutScreen
{
    public const string NodeName = "ShootoutScreen";
    /// <summary>
    /// OnCreate looks the children up by these names, so layout and lookup must go on sharing the
    /// constants.
    /// </summary>
    public const string TitleName = "Title";
    public const string AnimatorName = "Animator";
    /// <summary>
    /// The forfeit animator also serves as a ShootoutAnimator, so each has a node of its own and
    /// ActiveAnimator picks between them.
    /// </summary>
    public const string ForfeitAnimatorName = "ForfeitAnimator";
    public const string SkipButtonName = "SkipBtn";

    /// <summary>The shootout page, built switched off; the score bar is drawn over it.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var screen = ui.Screen(NodeName,
            BattleArt.Background(ui, "Background", BattleArt.RoundTopicBackground, palette.mainColor, palette.playerSecondaryColor),
            // the falling gems read better on a darker middle
            BattleArt.Decoration(ui, "Shade", Shapes.VerticalGradient(Color.Black.WithAlpha(0.05f), Color.Black.WithAlpha(0.4f)), Color.White).Stretch(),
            Arena(ui),
            Title(ui),
            SkipButton(context),
            new Node(AnimatorName).With<ShootoutAnimator>(),
            new Node(ForfeitAnimatorName).With<ForfeitShootoutAnimator>());
        ui.FocusScope(screen);
        return screen.With<ShootoutScreen>().Inactive();
    }

    // a soft light where the gems meet
    private static Node Arena(UiBuilder ui)
    {
        var glow = BattleArt.Picture(BattleArt.Effects + "glow");
        return BattleArt.Decoration(ui, "Arena", glow ?? Shapes.Circle(256), Color.White.WithAlpha(glow is null ? 0.06f : 0.35f))
            .AnchorCenter(0, -120).Sized(1000, 1000);
    }

    /// <summary>
    /// Stays hidden unless both sides earned zero gems in the round, when ShowShootoutScreen
    /// switches it on. Best fit lets a long translation shrink from 60 down to 32.
    /// </summary>
    private static Node Title(UiBuilder ui)
    {
        var panel = BattleArt.Decoration(ui, TitleName, Shapes.RoundedRect(48), Color.Black.WithAlpha(0.3f), ImageType.Sliced)
            .AnchorCenter(0, 40).Sized(860, 220);
        var text = ui.Text("Text", "", 60, Color.White, bold: true).Stretch(30);
        var label = text.RequireComponent<Label>();
        label.BestFit = true;
        label.MaxFontSize = 60;
        label.MinFontSize = 32;
        text.AddComponent(new LocalizeText { key = LocalizationStrings.round_complete_no_gems });
        return panel.Add(text).Inactive();
    }

    private static Node SkipButton(ScreenContext context)
    {
        var ui = context.Ui;
        // The up picture decides which button is built: without it, a plain coloured one of the
        // same size. A missing down picture falls back to the up one. Either kind must contain a
        // child named "Text", which is required below.
        var up = BattleArt.Button("button_play", "_up");
        var node = up is not null
            ? ui.SpriteButton(SkipButtonName, up, BattleArt.Button("button_play", "_down") ?? up, BattleArt.Button("button_play", "_disabled"), "", new Vector2(560, 150))
            : ui.Button(SkipButtonName, "", context.Art.Palette.opponentColor, Color.White, new Vector2(560, 150));
        node.AnchorBottom(110);
        var text = node.Require("Text");
        text.AnchoredPosition = new Vector2(0, 8);
        var label = text.RequireComponent<Label>();
        label.FontSize = 54;
        label.Wrap = false;
        text.AddComponent(new LocalizeText { key = LocalizationStrings.button_ok });
        return node;
    }
}
