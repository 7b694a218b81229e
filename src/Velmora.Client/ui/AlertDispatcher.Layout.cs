/*
 * Builds the alert window's node tree with the widgets of every kind, then restacks them for each
 * alert shown. OnCreate finds the nodes again by the name constants and by their parent, so moving
 * a node under another parent means changing the lookup too. Present sets the texts, font size and
 * active flags before it calls Relayout, which reads them to choose what to place and how tall the
 * panel gets.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

public sealed partial class AlertDispatcher
{
    public const string PanelName = "Panel", TitleName = "TitleText", BodyName = "BodyText", OkName = "OkBtn",
        YesNoName = "YesNoBtns", YesName = "YesBtn", NoName = "NoBtn", PrivacyName = "PrivacyBtn", SpinnerName = "Spinner";

    /// <summary>
    /// The panel is 160 wider than its text, and Relayout keeps that margin for the compact card:
    /// 620 - 160 leaves 460 for the title.
    /// </summary>
    private const float PanelWidth = 900, TextWidth = 740, CompactWidth = 620;
    private const float PadTop = 84, PadBottom = 76, TitleGap = 22, ButtonGap = 56, MaxBodyHeight = 900;
    private const float WideButton = 520, HalfButton = 346, ButtonSpacing = 36;

    /// <summary>The window's layout: the dimmed backdrop and the dialog panel with every widget any kind needs.</summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var art = context.Art;
        var ink = art.Theme.Text;
        var title = ui.Text(TitleName, "", 54, ink, bold: true).Sized(TextWidth, 80);
        var body = ui.Text(BodyName, "", 40, Palette.T4).Sized(TextWidth, 60);
        var bodyLabel = body.GetComponent<Label>()!;
        bodyLabel.BestFit = true;
        bodyLabel.MinFontSize = 22;
        bodyLabel.LineSpacing = 1.1f;

        var white = Color.White;
        var ok = FrameWidgets.Button(context, OkName, art.PrimaryButton, white, WideButton);
        var yes = FrameWidgets.Button(context, YesName, art.PrimaryButton, white, HalfButton).AnchorLeft();
        var no = FrameWidgets.Button(context, NoName, art.NeutralButton, ink, HalfButton).AnchorRight();
        // Yes is anchored left and No right, so the group's width makes the gap: 2 * 346 + 36 =
        // 728, just inside the text width of 740.
        var yesNo = ui.Group(YesNoName, yes, no).Sized(2 * HalfButton + ButtonSpacing, FrameWidgets.ButtonHeight);

        // The image is transparent; what the player sees is the "Text" child, which OnCreate looks
        // up by that name.
        var privacy = ui.Image(PrivacyName, color: Color.Clear).Sized(TextWidth, 84);
        privacy.AddComponent<Engine.Widgets.Button>().Transition = Engine.Widgets.Transition.ColorTintAndScale;
        privacy.Add(ui.Text("Text", "", 36, art.Theme.Accent, bold: true).Stretch());

        var spinner = FrameWidgets.Spinner(context, SpinnerName, 116, art.Theme.Accent);
        var panel = FrameWidgets.Panel(context, PanelName, PanelWidth, 600).Add(title, body, spinner, ok, yesNo, privacy);
        var window = ui.Screen("AlertDispatcher", FrameWidgets.Backdrop(context), panel);
        window.AddComponent<AlertDispatcher>();
        return window;
    }

    // Stacks what the shown kind uses from the top of the panel down and sizes the panel to it,
    // so a one-line error and a long privacy notice both sit in a snug card.
    private void Relayout()
    {
        // a wait with nothing to read sits in a small card, its spinner above the title
        var compact = spinner.ActiveSelf && bodyText.Text.Length == 0;
        var width = compact ? CompactWidth : PanelWidth;
        // The width is set before the text is measured; the height of 10 is provisional, as Place
        // overwrites it.
        titleText.Node.SizeDelta = new Vector2(width - (PanelWidth - TextWidth), 10);
        var y = PadTop;
        if (compact) y = PlaceCentred(spinner, y, spinner.SizeDelta.Y) + 36;
        y = Place(titleText.Node, y, Math.Max(FrameWidgets.TextHeight(titleText), titleText.Text.Length == 0 ? 0 : 70));
        if (bodyText.Text.Length > 0)
        {
            bodyText.Node.SetActive(true);
            y += TitleGap;
            bodyText.Node.SizeDelta = new Vector2(TextWidth, 10);
            // A body measuring over 900 gets a box of 900, where best fit may shrink the font down
            // to 22.
            y = Place(bodyText.Node, y, Math.Clamp(FrameWidgets.TextHeight(bodyText), 48, MaxBodyHeight));
        }
        else bodyText.Node.SetActive(false);
        if (spinner.ActiveSelf && !compact) y = PlaceCentred(spinner, y + 40, spinner.SizeDelta.Y) + 8;
        if (okBtn.Node.ActiveSelf) y = Place(okBtn.Node, y + ButtonGap, FrameWidgets.ButtonHeight);
        if (yesNoBtns.ActiveSelf) y = Place(yesNoBtns, y + ButtonGap, FrameWidgets.ButtonHeight);
        // Taking 20 off the returned edge leaves 56 below the link instead of 76: from y = 500 it
        // spans 516 to 600, and the panel ends at 656.
        if (privacyBtn.Node.ActiveSelf) y = Place(privacyBtn.Node, y + 16, privacyBtn.Node.SizeDelta.Y) - 20;
        panel.SizeDelta = new Vector2(width, y + PadBottom);
    }

    // turning things turn about their centre, so they keep a centred pivot
    private static float PlaceCentred(Node node, float top, float height)
    {
        // Offsets run down from the panel's top edge, so they are negative: top 100 and height 50
        // put the centre at -125.
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f);
        node.AnchoredPosition = new Vector2(0, -(top + height / 2));
        return top + height;
    }

    /// <summary>
    /// Returns the bottom edge, to which the caller adds the next gap.
    /// </summary>
    private static float Place(Node node, float top, float height)
    {
        node.SizeDelta = node.SizeDelta with { Y = height };
        node.AnchorTop(top);
        return top + height;
    }
}
