/*
 * Builds the picker's static tree once, and later the rows and thumbnails that change with each
 * folder listing. Layout returns an inactive root whose nodes OnCreate looks up through the name
 * constants. Fill then calls Row for each listed path, and LoadThumbnails posts ShowThumbnail to
 * the main thread as pictures become ready. Row and ShowThumbnail are tied together by the node
 * names "File" plus index, "Badge" and "Icon", so these must change together.
 */
using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub.Profile;

public sealed partial class AvatarPicker
{
    public const string NodeName = "AvatarPicker";
    public const string FolderFieldName = "FolderField", OpenButtonName = "OpenButton", CancelButtonName = "CancelButton";
    /// <summary>
    /// Paths are resolved from the panel, so they must follow the nesting built in Layout:
    /// FilesBack holds Files and EmptyText, and the rows go into the scroll view's Content.
    /// </summary>
    public const string FilesName = "FilesBack/Files", FilesPath = FilesName + "/Viewport/Content", EmptyTextName = "FilesBack/EmptyText";
    /// <summary>
    /// The difference of 16 is the gap between rows. Fill sizes the content as count * RowPitch, so
    /// three rows give 396.
    /// </summary>
    private const float RowPitch = 132, RowHeight = 116;

    /// <summary>
    /// Set by Layout's object initializer, because rows are built long after the ScreenContext was
    /// at hand.
    /// </summary>
    private UiTheme theme = UiTheme.Default;
    private Sprite? rowIcon;

    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var root = ui.Screen(NodeName, FrameWidgets.Backdrop(context));
        // OnCreate requires this button and hooks Hide to it, so a click on the backdrop closes
        // the picker.
        root.Require(FrameWidgets.BackdropName).AddComponent(new Button { Transition = Transition.None, TabIndex = -1 });
        var panel = FrameWidgets.Panel(context, PanelName, 960, 1460);

        var title = ui.Text("TitleText", "", 60, palette.playerSecondaryColor, bold: true).Keyed(LocalizationStrings.avatar_picker_title);
        title.StretchTop(90, 64, 60);
        var caption = ui.Text("FolderCaption", "", 34, Palette.G7, Engine.Layout.Alignment.MiddleLeft).Keyed(LocalizationStrings.avatar_picker_folder);
        caption.StretchTop(50, 178, 72);

        var field = ui.InputField(FolderFieldName, "");
        field.Keyed(LocalizationStrings.avatar_picker_folder, "Placeholder");
        field.RequireComponent<Image>().Color = Palette.G3;
        field.Anchor(new Vector2(0, 1)).Sized(560, 120);
        field.Pivot = new Vector2(0, 1);
        field.AnchoredPosition = new Vector2(64, -236);
        // Inactive labels are included so that placeholder and typed text get the same size,
        // whichever is hidden now; a long path stays on one line.
        foreach (var label in field.GetComponentsInChildren<Label>(includeInactive: true)) { label.FontSize = 34; label.Wrap = false; }

        var open = FrameWidgets.Button(context, OpenButtonName, context.Art.PrimaryButton, Palette.G1, 248);
        open.Require("Text").Keyed(LocalizationStrings.avatar_picker_open);
        open.Anchor(new Vector2(1, 1));
        open.Pivot = new Vector2(1, 1);
        open.AnchoredPosition = new Vector2(-64, -222);

        var list = ui.Panel("FilesBack", Palette.G2, 36);
        list.Stretch();
        // Leaves 400 free above and 250 below: the height shrinks by 650, 325 at each end, and the
        // shift of -75 on the next line turns that into 400 and 250.
        list.SizeDelta = new Vector2(-128, -(400 + 250));
        list.AnchoredPosition = new Vector2(0, (250 - 400) / 2f);
        var scroll = ui.ScrollView("Files");
        scroll.Stretch(16);
        scroll.RequireComponent<ScrollView>().MovementType = MovementType.Clamped;
        list.Add(scroll);
        var empty = ui.Text("EmptyText", "", 38, Palette.G7).Keyed(LocalizationStrings.avatar_picker_empty);
        empty.Stretch(60);
        // Hidden until Fill finds no paths. It sits beside the scroll view, not in its content,
        // whose children Fill destroys.
        empty.Inactive();
        list.Add(empty);

        var cancel = FrameWidgets.Button(context, CancelButtonName, context.Art.NeutralButton, palette.foregroundTextColor, 420);
        cancel.Require("Text").Keyed(LocalizationStrings.cancel);
        cancel.AnchorBottom(72);

        panel.Add(title, caption, field, open, list, cancel);
        root.Add(panel);
        ui.FocusScope(root);
        root.AddComponent(new AvatarPicker { theme = context.Art.Theme, rowIcon = SignInArt.Picture(context, "CustomerSpecific/UI/icon_star") });
        return root.Inactive();
    }

    private void ShowThumbnail(int row, AvatarPicture thumbnail)
    {
        // The caller has already checked that the listing is still current, so the index fits the
        // rows shown; a row that is not there is skipped.
        if (files.Find("File" + row + "/Badge") is not { } badge) return;
        var texture = Texture.FromStraightAlpha(thumbnail.Width, thumbnail.Height, thumbnail.Rgba, thumbnail.Name);
        var picture = new UiBuilder(theme).RoundPicture("Thumbnail", Sprite.Of(texture), 76).AnchorCenter();
        // The icon exists only if rowIcon was found, hence the null check.
        badge.Find("Icon")?.SetActive(false);
        badge.Add(picture);
    }

    // One picture of the folder: its name on a white row, a small badge in front.
    private Node Row(string name, int index)
    {
        var ui = new UiBuilder(theme);
        var row = ui.Panel("File" + index, Palette.G1, 28);
        row.StretchTop(RowHeight, index * RowPitch, 8);
        row.AddComponent(new Button { Transition = Transition.ColorTintAndScale, PressedScale = 0.98f });
        var badge = ui.Image("Badge", Shapes.Circle(128), Palette.B1).AnchorLeft(24).Sized(76, 76);
        if (rowIcon is not null) badge.Add(ui.Image("Icon", rowIcon, Palette.B3).AnchorCenter().Sized(44, 44));
        var text = ui.Text("Text", name, 36, theme.Text, Engine.Layout.Alignment.MiddleLeft).Stretch();
        // Margins become 70 + 58 = 128 on the left, 28 past the badge's end at 100, and 12 on the
        // right.
        text.SizeDelta = new Vector2(-140, 0);
        text.AnchoredPosition = new Vector2(58, 0);
        var label = text.RequireComponent<Label>();
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 24;
        label.MaxFontSize = 36;
        row.Add(badge, text);
        return row;
    }
}
