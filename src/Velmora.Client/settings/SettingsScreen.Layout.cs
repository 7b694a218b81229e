/*
 * Builds the node tree of the settings page: a backdrop, a panel with a title and close button, a
 * column of setting rows, and a button at the bottom. Layout stacks the rows from the top through
 * a running offset, and each row builder names its row node after the setting it shows. The tree
 * starts with placeholder values, such as volumes of 100, and attaches no handlers to the rows.
 * Layout returns it inactive, with the SettingsScreen component on its root, while OpenButton
 * makes the link that shows the page through the shared instance.
 */
using System.Numerics;
using Velmora.Client.SignIn;
using Hub = Velmora.Client.Screens.Hub;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Settings;

public sealed partial class SettingsScreen
{
    public const string NodeName = "SettingsScreen";
    public const string PanelName = "Panel";
    public const string EffectsVolumeName = "EffectsVolume", MusicVolumeName = "MusicVolume";
    public const string ColourSafeName = "ColourSafe", LargerTextName = "LargerText", ReducedMotionName = "ReducedMotion";
    public const string LanguageName = "Language", ReadingTimeName = "ReadingTime";
    public const string CloseButtonName = "CloseButton", DoneButtonName = "DoneButton";
    /// <summary>
    /// Node name of the option for the device's own language, which PlayerSettings.Language
    /// expresses as an empty string instead of a code.
    /// </summary>
    public const string DeviceLanguageOption = "Device";

    /// <summary>
    /// RowWidth comes to 980 - 2 * 60 = 860 units; the slider, label and option widths below are
    /// all worked out from it.
    /// </summary>
    private const float PanelWidth = 980, PanelHeight = 1780, Inset = 60, RowWidth = PanelWidth - 2 * Inset;

    /// <summary>The page over the hub: two volume sliders, three switches, the language and the reading time.</summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var root = ui.Screen(NodeName, FrameWidgets.Backdrop(context));
        root.Require(FrameWidgets.BackdropName).AddComponent(new Button { Transition = Transition.None, TabIndex = -1 });
        var panel = FrameWidgets.Panel(context, PanelName, PanelWidth, PanelHeight);

        // The inset of 150 is more than the 44 offset and 88 width of the close button together
        // (132), so a long title stays clear of it.
        var title = ui.Text("Title", "", 72, palette.playerSecondaryColor, bold: true).StretchTop(100, 56, Inset + 90).Keyed(LocalizationStrings.settings_title);
        Fit(title, 44, wrap: false);
        var close = ui.Image(CloseButtonName, SignInArt.Picture(context, "CustomerSpecific/UI/icon_close"), Palette.G7)
            .Anchor(new Vector2(1, 1), -44, -44).Sized(88, 88);
        close.AddComponent(new Button { Transition = Transition.ColorTintAndScale });

        // Top edge of the next row. Each call to Next places a row there and moves on by its
        // height plus a gap of 28, so the second row starts at 200 + 170 + 28 = 398.
        var y = 200f;
        Node Next(Node row, float height)
        {
            row.AnchorTop(y).Sized(RowWidth, height);
            y += height + 28;
            return row;
        }

        // Arguments are evaluated from left to right, so the order of the Next calls is the order
        // down the page. The last row ends at 1528 of the panel's 1780 units; a further row or a
        // greater height must still leave room for the button at the bottom.
        panel.Add(title, close,
            Next(VolumeRow(context, EffectsVolumeName, LocalizationStrings.settings_effects_volume), 170),
            Next(VolumeRow(context, MusicVolumeName, LocalizationStrings.settings_music_volume), 170),
            Next(SwitchRow(context, ColourSafeName, LocalizationStrings.settings_colour_safe), 120),
            Next(SwitchRow(context, LargerTextName, LocalizationStrings.settings_larger_text), 120),
            Next(SwitchRow(context, ReducedMotionName, LocalizationStrings.settings_reduced_motion), 120),
            Next(ChoiceRow(context, LanguageName, LocalizationStrings.settings_language,
                [(DeviceLanguageOption, LocalizationStrings.settings_language_device, null), .. PlayerSettings.Languages.Select(l => (l.Code, (LocalizationStrings?)null, l.Name))]), 230),
            Next(ChoiceRow(context, ReadingTimeName, LocalizationStrings.settings_reading_time,
            [
                (nameof(ReadingPace.Normal), LocalizationStrings.settings_reading_normal, null),
                (nameof(ReadingPace.Longer), LocalizationStrings.settings_reading_longer, null),
                (nameof(ReadingPace.Longest), LocalizationStrings.settings_reading_longest, null),
            ]), 230));

        var done = FrameWidgets.Button(context, DoneButtonName, context.Art.PrimaryButton, Palette.G1, 520).AnchorBottom(60);
        done.Require("Text").Keyed(LocalizationStrings.button_close);
        panel.Add(done);
        root.Add(panel);
        ui.FocusScope(root);
        return root.With<SettingsScreen>().Inactive();
    }

    /// <summary>The profile's way in: a link that opens the settings page over it.</summary>
    public static Node OpenButton(ScreenContext context, string name = "SettingsButton")
    {
        // narrow enough to stay clear of the profile's avatar beside it
        var button = Hub.LinkButton.Build(context, name, LocalizationStrings.settings_open, 40, context.Art.Palette.playerSecondaryColor, 260, 88);
        // The instance is looked up at the click, not when the link is built, so the link may
        // exist before the page; without a page the click does nothing.
        button.RequireComponent<Button>().Clicked += () => instance?.ShowWindow();
        return button;
    }

    // A caption over a slider from 0 to 100 and the value beside it.
    private static Node VolumeRow(ScreenContext context, string name, LocalizationStrings caption)
    {
        var ui = context.Ui;
        var row = new Node(name);
        row.Add(Caption(context, caption).StretchTop(64, 0));
        var slider = ui.Slider("Slider", 0, 100, 100).Anchor(new Vector2(0, 0), 0, 10).Sized(RowWidth - 190, 84);
        // The volume settings are integers from 0 to 100, so the slider must not stop between two
        // of them.
        slider.RequireComponent<Slider>().WholeNumbers = true;
        var value = ui.Text("Value", "100", 44, context.Art.Palette.foregroundTextColor, Alignment.MiddleRight, bold: true)
            .Anchor(new Vector2(1, 0), 0, 10).Sized(160, 84);
        Fit(value, 30, wrap: false);
        row.Add(slider, value);
        return row;
    }

    // A caption with an on/off switch at its right end; the whole row takes the tap and the focus.
    private static Node SwitchRow(ScreenContext context, string name, LocalizationStrings caption)
    {
        var row = new Node(name);
        var label = context.Ui.Text("Label", "", 44, context.Art.Palette.foregroundTextColor, Alignment.MiddleLeft).Keyed(caption).Stretch();
        // The label gives up 190 units for the switch (150) and a gap (40). Shrinking about the
        // centre takes 95 from each side, so the shift of 95 to the left puts its left edge back
        // at the row's start.
        label.SizeDelta = new Vector2(-(OnOffSwitch.Width + 40), 0);
        label.AnchoredPosition = new Vector2(-(OnOffSwitch.Width + 40) / 2, 0);
        Fit(label, 30, wrap: true);
        // The switch's own graphics ignore raycasts, so this invisible image gives the row a
        // surface to tap.
        row.AddComponent(new Image { Color = Color.Clear });
        var toggle = row.AddComponent(new Toggle());
        // Track adds its SwitchSlide to the toggle's node, so the toggle must already be on the
        // row.
        row.Add(label, OnOffSwitch.Track(context, toggle));
        return row;
    }

    // A caption over a row of options of which one is chosen (a group of toggles).
    private static Node ChoiceRow(ScreenContext context, string name, LocalizationStrings caption,
        IReadOnlyList<(string Name, LocalizationStrings? Key, string? Text)> options)
    {
        var ui = context.Ui;
        var row = new Node(name);
        row.Add(Caption(context, caption).StretchTop(64, 0));
        var group = row.AddComponent<ToggleGroup>();
        // Shares the row's width among the options after taking off the gaps of 24: three options
        // get (860 - 48) / 3, about 270.7 each, and the last ends exactly at the row's right edge.
        var width = (RowWidth - 24f * (options.Count - 1)) / options.Count;
        for (var i = 0; i < options.Count; i++)
        {
            var (optionName, key, text) = options[i];
            var option = new Node(optionName).Anchor(new Vector2(0, 0), i * (width + 24), 0).Sized(width, 130);
            option.AddComponent(new Image { Sprite = Shapes.RoundedRect(36), Color = Palette.G3, Type = ImageType.Sliced });
            var chosen = ui.Image("Chosen", Shapes.RoundedOutline(36, 8), context.Art.Palette.mainColor, ImageType.Sliced).Stretch();
            var label = ui.Text("Text", text ?? "", 40, context.Art.Palette.foregroundTextColor, bold: true).Stretch(10);
            // An option without a key keeps its literal text, so a language is listed under its
            // own name whatever the interface language.
            if (key is { } textKey) label.Keyed(textKey);
            Fit(label, 26, wrap: false);
            option.Add(chosen, label);
            var toggle = option.AddComponent(new Toggle { TargetGraphic = option.RequireComponent<Image>(), Checkmark = chosen.RequireComponent<Image>() });
            toggle.Group = group;
            row.Add(option);
        }
        // Added after the loop because the list of labels is taken once, here. Fit has already set
        // each label's largest size, which EvenChoiceText remembers at its start and fits from
        // again whenever a text, the scale or the width changes.
        row.AddComponent(new EvenChoiceText { Labels = row.Children.Select(o => o.Find("Text")?.GetComponent<Label>()).OfType<Label>().ToList() });
        return row;
    }

    private static Node Caption(ScreenContext context, LocalizationStrings key)
    {
        var caption = context.Ui.Text("Caption", "", 44, context.Art.Palette.foregroundTextColor, Alignment.MiddleLeft).Keyed(key);
        Fit(caption, 30, wrap: false);
        return caption;
    }

    /// <summary>
    /// Lets a text shrink to the given smallest size when room is short. The current font size
    /// becomes the upper limit, so the size must be set before this call.
    /// </summary>
    private static void Fit(Node text, float smallest, bool wrap)
    {
        var label = text.RequireComponent<Label>();
        label.Wrap = wrap;
        label.BestFit = true;
        label.MinFontSize = smallest;
        label.MaxFontSize = label.FontSize;
    }
}
