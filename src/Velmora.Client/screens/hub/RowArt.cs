using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>What the battle and request rows are drawn with: the packaged row pictures, the avatar circle, labels and the divider.</summary>
internal static class RowArt
{
    public const float DividerHeight = 50;
    private static readonly Edges RowBorder = Edges.All(40);

    /// <summary>A row background: the packaged row picture (or the highlighted one) tinted, with a coloured edge on its left.</summary>
    public static Node Background(ScreenContext context, string name, bool highlight, Color tint, Color edge)
    {
        var ui = context.Ui;
        var picture = context.Session.Sprites.Load("CustomerSpecific/UI/" + (highlight ? "row_highlight" : "row")) is { } s
            ? Sprite.Of(s.Texture, RowBorder) : null;
        var node = picture is not null
            ? ui.Image(name, picture, tint, ImageType.Sliced).Stretch()
            : ui.Panel(name, tint, 32).Stretch(6);
        node.RequireComponent<Image>().RaycastTarget = false;
        // the edge sits inside the picture's own soft shadow
        var stripe = ui.Image("Edge", Shapes.RoundedRect(6), edge).Anchor(new Vector2(0, 0.5f), 20, 2);
        stripe.Pivot = new Vector2(0, 0.5f);
        stripe.AnchorMin = new Vector2(0, 0); stripe.AnchorMax = new Vector2(0, 1);
        stripe.SizeDelta = new Vector2(10, -52);
        stripe.AnchoredPosition = new Vector2(18, 3);
        stripe.RequireComponent<Image>().RaycastTarget = false;
        node.Add(stripe);
        return node;
    }

    /// <summary>A single-line label that ends in "…" when the text is too long.</summary>
    public static Node Label(ScreenContext context, string name, float size, Color colour, bool bold = false, Alignment alignment = Alignment.MiddleLeft)
    {
        var node = context.Ui.Text(name, "", size, colour, alignment, bold);
        var label = node.RequireComponent<Label>();
        label.Wrap = false;
        label.MaxLines = 1;
        label.Ellipsis = true;
        return node;
    }

    /// <summary>The opponent's round picture with a white rim; the picture's loader sits on "Picture".</summary>
    public static Node Avatar(ScreenContext context, float diameter)
    {
        var ui = context.Ui;
        var mask = ui.RoundPicture("AvatarMask", SignInArt.Picture(context, Players.AvatarManager.OpponentDefault), diameter);
        mask.Require("Picture").AddComponent<Players.AvatarLoader>();
        mask.Add(ui.Image("Rim", Shapes.Ring(256, 10), Color.White).Stretch(-2));
        foreach (var image in new[] { mask, mask.Require("Picture"), mask.Require("Rim") }) image.RequireComponent<Image>().RaycastTarget = false;
        return mask;
    }

    /// <summary>A small tinted icon from the packaged UI pictures.</summary>
    public static Node Icon(ScreenContext context, string name, string picture, Color tint, float size)
    {
        var node = context.Ui.Image(name, SignInArt.Picture(context, "CustomerSpecific/UI/" + picture) ?? Shapes.Circle(64), tint).Sized(size, size);
        node.RequireComponent<Image>().RaycastTarget = false;
        return node;
    }

    /// <summary>The recent-history divider: the key's text between two thin lines.</summary>
    public static Node Divider(ScreenContext context)
    {
        var ui = context.Ui;
        var divider = new Node("RecentHistory").Stretch();
        var text = Label(context, "Text", 30, Palette.G7, bold: true, Alignment.MiddleCenter).Keyed(LocalizationStrings.challenge_others_recent_history);
        text.AnchorCenter(0, 0).Sized(460, DividerHeight);
        var left = ui.Image("LeftLine", Shapes.RoundedRect(2), Palette.G5);
        left.AnchorMin = new Vector2(0, 0.5f); left.AnchorMax = new Vector2(0.5f, 0.5f);
        left.SizeDelta = new Vector2(-250, 3); left.AnchoredPosition = new Vector2(-110, 0);
        var right = ui.Image("RightLine", Shapes.RoundedRect(2), Palette.G5);
        right.AnchorMin = new Vector2(0.5f, 0.5f); right.AnchorMax = new Vector2(1, 0.5f);
        right.SizeDelta = new Vector2(-250, 3); right.AnchoredPosition = new Vector2(110, 0);
        divider.Add(left, right, text);
        return divider;
    }

    /// <summary>A clear, hit-testable row root with its button.</summary>
    public static Node Root(ScreenContext context, string name)
    {
        var row = context.Ui.Image(name, color: Color.Clear);
        row.AddComponent(new Button { Transition = Transition.ColorTintAndScale, PressedScale = 0.98f });
        return row;
    }
}
