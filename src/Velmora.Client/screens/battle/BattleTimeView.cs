/*
 * Builds the interstitial as a switched-off node tree and registers the live component on the
 * client session, where the static accessor reads it. Build lays out the layers and attaches the
 * component; OnCreate then finds the background by name and colours it, so both must use the same
 * BackgroundName. The class runs no timer: showing, hiding and waiting are left to the caller.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The short interstitial the hub slides in while it opens a match, before the versus screen:
/// the battle's colour with the game's emblem turning in its light.
/// </summary>
public sealed class BattleTimeView : IHUD
{
    public const string NodeName = "BattleTimeView";
    public const string BackgroundName = "Background";

    /// <summary>How long the hub keeps it up before the versus screen comes.</summary>
    public const float ShowSeconds = 2.5f;

    public static BattleTimeView? instance => ClientSession.Current.battleTimeView;

    public Image Background = null!;

    /// <summary>
    /// Kept from OnCreate so that OnDestroy clears the slot on the same session it filled, even if
    /// the current session has changed since.
    /// </summary>
    private ClientSession session = null!;

    /// <summary>The battle time view, built switched off.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // Plain white only until OnCreate tints it with the session palette's main colour.
        var background = BattleArt.Decoration(ui, BackgroundName, null, Color.White).Stretch();
        var light = new Node("Light") { SizeDelta = new Vector2(900, 900) }.AnchorCenter(0, 80);
        if (BattleArt.Picture(BattleArt.Effects + "glow") is { } glow)
            light.Add(BattleArt.Decoration(ui, "Glow", glow, Color.White.WithAlpha(0.5f)).Stretch());
        // At 20 degrees per second a full turn takes 18 seconds. The light and the emblem share
        // the offset (0, 80), so the rays turn around the emblem's centre.
        light.Add(FlowArt.Rays(context, "Rays", 900, 0.3f, 20).AnchorCenter());
        var emblem = BattleArt.Decoration(ui, "Emblem", Shapes.Circle(256), Color.White).AnchorCenter(0, 80).Sized(360, 360);
        emblem.Add(BattleArt.Decoration(ui, "Icon", BattleArt.Picture(BattleArt.UiFolder + "icon_timer"), palette.mainColor).AnchorCenter().Sized(220, 220));
        var text = FlowArt.Text(context, "Text", 72, Color.White, 960, 120, bold: true, wrap: false).AnchorCenter(0, -260);
        text.AddComponent(new LocalizeText { key = LocalizationStrings.battle_loading_round });
        var screen = ui.Screen(NodeName,
            background,
            BattleArt.Decoration(ui, "Shade", Shapes.VerticalGradient(Color.White.WithAlpha(0.12f), Color.Black.WithAlpha(0.3f)), Color.White).Stretch(),
            light, emblem, text);
        return screen.With<BattleTimeView>().Inactive();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.battleTimeView = this;
        Background = Node.Require(BackgroundName).RequireComponent<Image>();
        Background.Color = session.Palette.mainColor;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this view, so a view registered later is kept.
        if (session.battleTimeView == this) session.battleTimeView = null;
    }
}
