using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

public sealed partial class AnswerButton
{
    private const float DotSize = 64;

    /// <summary>An answer slot with a text ("Morpher/Graphic/Answer"), <paramref name="size"/> units, built by the page's grid.</summary>
    public static Node TextButton(ScreenContext context, string name, Vector2 size, float fontSize)
    {
        var ui = context.Ui;
        var node = Face(context, name, size);
        var graphic = Graphic(node);
        var text = ui.Text("Answer", "", fontSize, Color.Black, bold: true).Stretch();
        text.SizeDelta = new Vector2(-(DotSize + 84), -28);
        text.AnchoredPosition = new Vector2(0, 6);
        var label = text.RequireComponent<Label>();
        label.BestFit = true;
        label.MinFontSize = fontSize * 0.6f;
        label.MaxFontSize = fontSize;
        label.MaxLines = 2;
        label.Ellipsis = true;
        graphic.Add(text);
        Marks(context, node);
        AnswerButtonEffects.AddTo(node, ui);
        return node.With<AnswerButton>();
    }

    /// <summary>An answer slot with a picture ("Morpher/Graphic/AnswerRawImg") in a rounded frame.</summary>
    public static Node PictureButton(ScreenContext context, string name, Vector2 size)
    {
        var ui = context.Ui;
        var node = Face(context, name, size);
        var graphic = Graphic(node);
        // the picture shows inside a rounded frame
        var slot = QuestionPictureSlot(context, "AnswerRawImg");
        slot.AddComponent(new Image { Sprite = BattleArt.Picture("Masks/rounded_square") ?? Shapes.RoundedRect(36), Color = Palette.G1, RaycastTarget = false });
        slot.AddComponent(new Mask { ShowMaskGraphic = true });
        slot.SizeDelta = new Vector2(-52, -62);
        slot.AnchoredPosition = new Vector2(0, 8);
        graphic.Add(slot);
        Marks(context, node);
        // over a picture the tick sits on the frame's corner, clear of what the picture shows
        node.Require(CorrectMarkPath).Anchor(Vector2.One, -8, -8);
        AnswerButtonEffects.AddTo(node, ui);
        return node.With<AnswerButton>();
    }

    /// <summary>
    /// The question's picture at the foot of its card, cropped to rounded corners: the question page and the
    /// recap show it alike, only at other heights.
    /// </summary>
    public static Node QuestionPictureCrop(ScreenContext context, float pictureHeight)
    {
        var crop = new Node("CropImageMask").StretchBottom(pictureHeight, 40, 60);
        crop.AddComponent(new Image { Sprite = Shapes.RoundedRect(36), Color = Palette.G2, Type = ImageType.Sliced, RaycastTarget = false });
        crop.AddComponent(new Mask { ShowMaskGraphic = true });
        crop.Add(QuestionPictureSlot(context, "QuestionRawImg"));
        return crop;
    }

    /// <summary>
    /// A picture slot: "Picture", a turning "Loading" placeholder and the "Unavailable" card
    /// (the warning mark over a soft tile, with the answer's own words when it has any).
    /// </summary>
    public static Node QuestionPictureSlot(ScreenContext context, string name)
    {
        var ui = context.Ui;
        var slot = new Node(name).Stretch();
        var picture = BattleArt.Decoration(ui, QuestionPicture.PictureName, null, Color.White).Stretch();
        picture.RequireComponent<Image>().PreserveAspect = true;
        var loading = new Node(QuestionPicture.LoadingName).Stretch();
        var spinner = BattleArt.Decoration(ui, "Spinner", context.Art.Spinner ?? Shapes.Ring(128, 14), context.Art.Palette.mainColor).AnchorCenter().Sized(96, 96);
        spinner.AddComponent<SpinnerRotation>();
        loading.Add(spinner);
        var unavailable = BattleArt.Decoration(ui, QuestionPicture.UnavailableName, Shapes.RoundedRect(36), Palette.G4, ImageType.Sliced).Stretch();
        var warning = BattleArt.Picture(BattleArt.UiFolder + "icon_warning");
        unavailable.Add(BattleArt.Decoration(ui, "Mark", warning ?? Shapes.Circle(96), warning is null ? context.Art.Palette.incorrectColor : Color.White)
            .AnchorCenter(0, 24).Sized(110, 110));
        var caption = ui.Text(QuestionPicture.CaptionName, "", 40, Palette.T4, bold: true).AnchorBottom(12).Sized(400, 60);
        var captionLabel = caption.RequireComponent<Label>();
        captionLabel.Wrap = false;
        captionLabel.BestFit = true;
        captionLabel.MinFontSize = 26;
        captionLabel.MaxFontSize = 40;
        caption.StretchBottom(64, 10, 16);
        unavailable.Add(caption);
        slot.Add(picture, loading, unavailable);
        loading.SetActive(false);
        unavailable.SetActive(false);
        slot.AddComponent<QuestionPicture>();
        return slot;
    }

    // The button's face in the packaged answer-button pictures (at rest, pressed, disabled), with the
    // marks over it; all of it is the "Morpher" that shrinks into the knowledge point after a right answer.
    private static Node Face(ScreenContext context, string name, Vector2 size)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var up = BattleArt.Button("button_answer", "_up");
        var node = new Node(name) { SizeDelta = size };
        // the whole slot takes the tap, also while its face shrinks
        node.AddComponent(new Image { Color = Color.Clear });
        var morpher = new Node("Morpher").Stretch();
        var face = BattleArt.Decoration(ui, "Face", up ?? Shapes.RoundedRect(44), up is null ? Color.White : Color.White, ImageType.Sliced).Stretch();
        var primary = BattleArt.Button("button_primary", "_up");
        var selected = BattleArt.Decoration(ui, "SelectedOverlayUp", primary ?? Shapes.RoundedRect(44), primary is null ? palette.mainColor : Color.White, ImageType.Sliced).Stretch();
        var selectedDown = BattleArt.Decoration(ui, "SelectedOverlayDown", BattleArt.Button("button_primary", "_down") ?? Shapes.RoundedRect(44), Color.White, ImageType.Sliced).Stretch();
        // drawn over a pick's colour: a resolved pick shows right or wrong, not picked
        var overlay = BattleArt.Decoration(ui, "ColorOverlay", up ?? Shapes.RoundedRect(44), Color.White, ImageType.Sliced).Stretch();
        morpher.Add(face, selected, selectedDown, overlay, new Node("Graphic").Stretch());
        selected.SetActive(false);
        selectedDown.SetActive(false);
        overlay.SetActive(false);
        node.Add(morpher);
        // a disabled answer waits for its turn: it keeps the resting picture rather than looking switched off
        node.AddComponent(new Button
        {
            Transition = Transition.SpriteSwap, TargetGraphic = face.RequireComponent<Image>(),
            PressedSprite = BattleArt.Button("button_answer", "_down") ?? up, DisabledSprite = up,
        });
        return node;
    }

    private static Node Graphic(Node button) => button.Require(GraphicPath);

    // The DoubleChoice dot and the right answer's tick at the right end, hidden until used.
    private static void Marks(ScreenContext context, Node button)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var tick = BattleArt.Decoration(ui, "CorrectMark", Shapes.Circle(128), palette.correctColor).AnchorRight(30, 6).Sized(DotSize, DotSize);
        tick.Add(BattleArt.Decoration(ui, "Check", BattleArt.Picture(BattleArt.UiFolder + "icon_check") ?? Shapes.Circle(48), Color.White).Stretch(12));
        tick.SetActive(false);
        button.Require("Morpher").Add(tick, Settings.VerdictMarks.Badge(ui, WrongMarkName, false, palette.incorrectColor).AnchorRight(30, 6).Sized(DotSize, DotSize).Inactive());
        var dot = BattleArt.Decoration(ui, DotName, Shapes.Circle(128), Color.White).AnchorRight(30, 6).Sized(DotSize, DotSize);
        dot.Add(BattleArt.Decoration(ui, "Ring", Shapes.Ring(128, 14), palette.mainColor).Stretch());
        var check = BattleArt.Picture(BattleArt.UiFolder + "icon_check");
        var close = BattleArt.Picture(BattleArt.UiFolder + "icon_close");
        var selected = BattleArt.Decoration(ui, "Selected", Shapes.Circle(128), palette.mainColor).Stretch();
        selected.Add(BattleArt.Decoration(ui, "Check", check ?? Shapes.Circle(48), Color.White).Stretch(12));
        var wrong = BattleArt.Decoration(ui, "Wrong", Shapes.Circle(128), palette.incorrectColor).Stretch();
        wrong.Add(BattleArt.Decoration(ui, "Cross", close ?? Shapes.Circle(48), Color.White).Stretch(14));
        dot.Add(selected, wrong);
        dot.SetActive(false);
        button.Add(dot);
    }
}
