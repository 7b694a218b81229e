using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Building;

/// <summary>
/// Builds nodes with their usual components and the child names code looks for ("Text",
/// "Placeholder", "Fill", "Handle", "Viewport/Content"), so screens read as a tree:
/// <c>ui.Screen("Hub", ui.Text("Title", "Hello").AnchorTop(y: 120), ui.Button("Play", "Play"))</c>.
/// </summary>
public sealed class UiBuilder(UiTheme? theme = null)
{
    /// <summary>The look used.</summary>
    public UiTheme Theme { get; } = theme ?? UiTheme.Default;

    /// <summary>A full-size screen with a canvas group (for fades and input refusal).</summary>
    public Node Screen(string name, params Node[] children)
    {
        var node = new Node(name).Stretch();
        node.AddComponent<CanvasGroup>();
        return node.Add(children);
    }

    /// <summary>An empty node holding children.</summary>
    public Node Group(string name, params Node[] children) => new Node(name).Add(children);

    /// <summary>An image node; without a sprite a solid rectangle.</summary>
    public Node Image(string name, Sprite? sprite = null, Color? color = null, ImageType? type = null)
    {
        var node = new Node(name);
        node.AddComponent(new Image
        {
            Sprite = sprite, Color = color ?? Color.White,
            Type = type ?? (sprite is { Border.IsZero: false } ? ImageType.Sliced : ImageType.Simple),
        });
        return node;
    }

    /// <summary>A rounded panel (nine-sliced) in a colour.</summary>
    public Node Panel(string name, Color? color = null, int? radius = null, params Node[] children) =>
        Image(name, Shapes.RoundedRect(radius ?? Theme.CornerRadius), color ?? Theme.Panel).Add(children);

    /// <summary>A text node.</summary>
    public Node Text(string name, string text = "", float? size = null, Color? color = null, Alignment alignment = Alignment.MiddleCenter, bool bold = false)
    {
        var node = new Node(name) { SizeDelta = new Vector2(800, (size ?? Theme.FontSize) * 1.6f) };
        node.AddComponent(new Label { Text = text, FontSize = size ?? Theme.FontSize, Color = color ?? Theme.Text, Alignment = alignment, Bold = bold });
        return node;
    }

    /// <summary>A rounded button with a centred "Text" child.</summary>
    public Node Button(string name, string text, Color? color = null, Color? textColor = null, Vector2? size = null)
    {
        var s = size ?? new Vector2(520, 130);
        var node = Image(name, Shapes.RoundedRect(Math.Min(Theme.CornerRadius * 2, (int)(s.Y / 2))), color ?? Theme.Accent);
        node.SizeDelta = s;
        node.AddComponent<Button>().Transition = Transition.ColorTintAndScale;
        node.Add(Text("Text", text, Theme.FontSize, textColor ?? Theme.AccentText, bold: true).Stretch(12));
        return node;
    }

    /// <summary>
    /// A button drawn with pictures: <paramref name="up"/> at rest, <paramref name="down"/> while
    /// pressed, <paramref name="disabled"/> while not interactable (the packaged "x_up", "x_down",
    /// "x_disabled" art). Sized to the picture at rest unless <paramref name="size"/> is given;
    /// with <paramref name="text"/> it gets a centred "Text" child.
    /// </summary>
    public Node SpriteButton(string name, Sprite up, Sprite down, Sprite? disabled = null, string? text = null,
        Vector2? size = null, Color? textColor = null)
    {
        ArgumentNullException.ThrowIfNull(up);
        ArgumentNullException.ThrowIfNull(down);
        var node = Image(name, up);
        var image = node.RequireComponent<Image>();
        node.SizeDelta = size ?? image.PreferredSize;
        node.AddComponent(new Button { Transition = Transition.SpriteSwap, PressedSprite = down, DisabledSprite = disabled });
        if (text is not null) node.Add(Text("Text", text, Theme.FontSize, textColor ?? Theme.AccentText, bold: true).Stretch(12));
        return node;
    }

    /// <summary>
    /// Makes <paramref name="root"/> (a screen or popup) a focus scope with this theme's ring: while
    /// it is the scope on top, Tab walks its controls and no others.
    /// </summary>
    public Node FocusScope(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.GetOrAddComponent<FocusScope>().Ring = Theme.FocusRingStyle;
        return root;
    }

    /// <summary>A toggle: a rounded box with a "Checkmark" child and a "Label" text beside it.</summary>
    public Node Toggle(string name, string label, bool isOn = false, ToggleGroup? group = null)
    {
        var node = new Node(name) { SizeDelta = new Vector2(520, 96) };
        var box = Image("Box", Shapes.RoundedRect(18), Theme.Track).AnchorLeft().Sized(84, 84);
        var check = Image("Checkmark", Shapes.RoundedRect(12), Theme.Accent).Stretch(14);
        box.Add(check);
        node.Add(box, Text("Label", label, Theme.FontSize * 0.9f, Theme.Text, Alignment.MiddleLeft).Stretch());
        node.Find("Label")!.SizeDelta = new Vector2(-110, 0);
        node.Find("Label")!.AnchoredPosition = new Vector2(55, 0);
        // The whole row catches taps, not only the box.
        node.AddComponent(new Image { Color = Color.Clear });
        var toggle = node.AddComponent(new Toggle { TargetGraphic = box.GetComponent<Image>(), Checkmark = check.GetComponent<Image>() });
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return node;
    }

    /// <summary>A horizontal slider with "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public Node Slider(string name, float min = 0, float max = 1, float value = 0)
    {
        var node = new Node(name) { SizeDelta = new Vector2(700, 64) };
        node.Add(Image("Background", Shapes.RoundedRect(12), Theme.Track).Stretch().Sized(0, 0));
        node.Find("Background")!.SizeDelta = new Vector2(0, -36);
        var fillArea = new Node("Fill Area").Stretch();
        fillArea.SizeDelta = new Vector2(0, -36);
        var fill = Image("Fill", Shapes.RoundedRect(12), Theme.Accent);
        fillArea.Add(fill);
        var handleArea = new Node("Handle Slide Area").Stretch();
        var handle = Image("Handle", Shapes.Circle(128), Color.White).Sized(64, 64);
        handle.Add(Image("Dot", Shapes.Circle(64), Theme.Accent).AnchorCenter().Sized(28, 28));
        handleArea.Add(handle);
        node.Add(fillArea, handleArea);
        node.AddComponent(new Image { Color = Color.Clear });
        var slider = node.AddComponent(new Slider { FillRect = fill, HandleRect = handle, TargetGraphic = handle.GetComponent<Image>() });
        slider.MinValue = min; slider.MaxValue = max; slider.SetValueWithoutNotify(value);
        return node;
    }

    /// <summary>A one-line input field with "Text" and "Placeholder" children.</summary>
    public Node InputField(string name, string placeholder, InputContentType type = InputContentType.Standard, int characterLimit = 0)
    {
        var node = Image(name, Shapes.RoundedRect(24), Theme.Field);
        node.SizeDelta = new Vector2(760, 120);
        var text = Text("Text", "", Theme.FontSize, Theme.Text, Alignment.MiddleLeft).Stretch(30);
        var hint = Text("Placeholder", placeholder, Theme.FontSize, Theme.MutedText, Alignment.MiddleLeft).Stretch(30);
        node.Add(hint, text);
        node.AddComponent(new InputField
        {
            TextComponent = text.GetComponent<Label>(), Placeholder = hint.GetComponent<Label>(),
            ContentType = type, CharacterLimit = characterLimit, Transition = Transition.None,
        });
        return node;
    }

    /// <summary>
    /// A vertical (or horizontal) scroll view: "Viewport" (clipping) holding "Content", which
    /// hangs from the viewport's top-left edge.
    /// </summary>
    public Node ScrollView(string name, bool vertical = true, params Node[] content)
    {
        var node = new Node(name);
        node.AddComponent(new Image { Color = Color.Clear });
        var viewport = new Node("Viewport").Stretch();
        viewport.AddComponent<RectMask>();
        var contentNode = new Node("Content")
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = vertical ? Vector2.One : new Vector2(0, 1),
            Pivot = new Vector2(0, 1), SizeDelta = vertical ? new Vector2(0, 0) : new Vector2(0, 0),
        };
        if (!vertical) { contentNode.AnchorMin = Vector2.Zero; contentNode.AnchorMax = new Vector2(0, 1); }
        contentNode.Add(content);
        viewport.Add(contentNode);
        node.Add(viewport);
        node.AddComponent(new ScrollView { Content = contentNode, Viewport = viewport, Vertical = vertical, Horizontal = !vertical });
        return node;
    }

    /// <summary>A round picture: a circle mask holding the picture stretched inside.</summary>
    public Node RoundPicture(string name, Sprite? picture, float diameter, Color? tint = null)
    {
        var node = Image(name, Shapes.Circle(256), Color.White).Sized(diameter, diameter);
        node.AddComponent<Mask>();
        node.Add(Image("Picture", picture, tint ?? Color.White).Stretch());
        return node;
    }
}
