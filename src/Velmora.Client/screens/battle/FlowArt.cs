using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

/// <summary>The pieces the screens around a round share: their buttons, cards and glows.</summary>
internal static class FlowArt
{
    /// <summary>A packaged button ("button_play", "button_primary"…) with a text of <paramref name="key"/>, or a flat one without the art.</summary>
    public static Node Button(ScreenContext context, string name, string art, LocalizationStrings? key, Vector2 size, float fontSize = 56)
    {
        var ui = context.Ui;
        var up = BattleArt.Button(art, "_up");
        var node = up is not null
            ? ui.SpriteButton(name, up, BattleArt.Button(art, "_down") ?? up, BattleArt.Button(art, "_disabled"), "", size)
            : ui.Button(name, "", context.Art.Palette.opponentColor, Color.White, size);
        var text = node.Require("Text");
        text.AnchoredPosition = new Vector2(0, 6);
        var label = text.RequireComponent<Label>();
        label.FontSize = fontSize;
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 28;
        label.MaxFontSize = fontSize;
        if (key is { } k) text.AddComponent(new LocalizeText { key = k });
        return node;
    }

    /// <summary>The white card the screens set their texts on.</summary>
    public static Node Card(ScreenContext context, string name, float width, float height) =>
        (context.Art.Panel is { } panel
            ? BattleArt.Decoration(context.Ui, name, panel, Color.White, ImageType.Sliced)
            : BattleArt.Decoration(context.Ui, name, Shapes.RoundedRect(48), Color.White, ImageType.Sliced)).Sized(width, height);

    /// <summary>A round avatar in a white ring, its <see cref="Players.AvatarLoader"/> on "Mask/Picture".</summary>
    public static Node Avatar(ScreenContext context, string name, float diameter, Color ring)
    {
        var ui = context.Ui;
        var holder = new Node(name) { SizeDelta = new Vector2(diameter + 24, diameter + 24) };
        holder.Add(BattleArt.Decoration(ui, "Border", Shapes.Circle(256), ring).Stretch());
        var mask = ui.RoundPicture("Mask", null, diameter).AnchorCenter();
        // on the picture itself: the loader shows its avatar in the first image it finds
        mask.Require("Picture").AddComponent<Players.AvatarLoader>();
        holder.Add(mask);
        return holder;
    }

    /// <summary>Light behind a card or an avatar, turning slowly.</summary>
    public static Node Rays(ScreenContext context, string name, float size, float alpha, float degreesPerSecond)
    {
        var node = BattleArt.Decoration(context.Ui, name, BattleArt.Picture(BattleArt.Effects + "light_rays"), Color.White.WithAlpha(alpha)).Sized(size, size);
        node.AddComponent(new SpinnerRotation { DegreesPerSecond = degreesPerSecond });
        return node;
    }

    public static Node Text(ScreenContext context, string name, float size, Color color, float width, float height, bool bold = false, bool wrap = true)
    {
        var node = context.Ui.Text(name, "", size, color, bold: bold).Sized(width, height);
        var label = node.RequireComponent<Label>();
        label.Wrap = wrap;
        if (!wrap)
        {
            label.BestFit = true;
            label.MinFontSize = size / 2;
            label.MaxFontSize = size;
        }
        return node;
    }
}
