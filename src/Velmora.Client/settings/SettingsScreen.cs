/*
 * Ties the controls of the settings page to session.Settings in both directions. OnCreate finds
 * the controls by node name and, through Volume, Switch and Choice, gives them handlers that each
 * write one setting. ShowWindow runs Fill before the window shows, copying the settings back into
 * the controls, so OnCreate must have set the fields by then. While Fill runs, the shared filling
 * flag keeps the handlers from storing.
 */
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Settings;

/// <summary>
/// The settings page over the hub, opened from the profile: every control shows the stored setting
/// when the page opens, and each change is stored for this profile and put into effect at once.
/// </summary>
public sealed partial class SettingsScreen : WindowBehaviour
{
    /// <summary>The session's settings page.</summary>
    public static SettingsScreen? instance => ClientSession.Current.settingsScreen;

    private ClientSession session = null!;
    private Slider effects = null!, music = null!;
    private Label effectsValue = null!, musicValue = null!;
    private Toggle colourSafe = null!, largerText = null!, reducedMotion = null!;
    private readonly Dictionary<string, Toggle> languages = new(StringComparer.Ordinal);
    private readonly Dictionary<ReadingPace, Toggle> paces = [];
    /// <summary>
    /// True only while Fill runs; the handlers test it before storing, so a control that raises its
    /// event during the fill writes nothing back.
    /// </summary>
    private bool filling;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.settingsScreen = this;
        var panel = Node.Require(PanelName);
        (effects, effectsValue) = Volume(panel.Require(EffectsVolumeName), value => session.Settings.EffectsVolume = value);
        (music, musicValue) = Volume(panel.Require(MusicVolumeName), value => session.Settings.MusicVolume = value);
        colourSafe = Switch(panel.Require(ColourSafeName), on => session.Settings.ColourSafePalette = on);
        largerText = Switch(panel.Require(LargerTextName), on => session.Settings.LargerText = on);
        reducedMotion = Switch(panel.Require(ReducedMotionName), on => session.Settings.ReducedMotion = on);
        foreach (var option in panel.Require(LanguageName).Children.Where(c => c.GetComponent<Toggle>() is not null))
        {
            // The option's node name doubles as the code to store, except for the device option,
            // which stores an empty string. Fill compares these same codes with the stored one.
            var code = option.Name == DeviceLanguageOption ? "" : option.Name;
            languages[code] = Choice(option, () => session.Settings.Language = code);
        }
        // Each enum value needs an option node named exactly after it, so a new ReadingPace value
        // also needs a node in the layout.
        foreach (var pace in Enum.GetValues<ReadingPace>())
            paces[pace] = Choice(panel.Require(ReadingTimeName + "/" + pace), () => session.Settings.ReadingPace = pace);
        panel.Require(CloseButtonName).RequireComponent<Button>().Clicked += CloseWindow;
        panel.Require(DoneButtonName).RequireComponent<Button>().Clicked += CloseWindow;
        Node.Require(FrameWidgets.BackdropName).RequireComponent<Button>().Clicked += CloseWindow;
    }

    protected override void OnDestroy()
    {
        // Clears the session's reference only if it still points here, so a page created later
        // keeps its registration.
        if (session.settingsScreen == this) session.settingsScreen = null;
    }

    /// <summary>Opens the page showing the stored settings.</summary>
    public override void ShowWindow()
    {
        Node.AnchoredPosition = startPos;
        Fill();
        base.ShowWindow();
        Stage.Input.Focus(effects.Node);
    }

    /// <summary>Shows the stored settings in the controls, without storing anything.</summary>
    public void Fill()
    {
        var settings = session.Settings;
        filling = true;
        effects.SetValueWithoutNotify(settings.EffectsVolume);
        music.SetValueWithoutNotify(settings.MusicVolume);
        effectsValue.Text = settings.EffectsVolume.ToString();
        musicValue.Text = settings.MusicVolume.ToString();
        colourSafe.SetIsOnWithoutNotify(settings.ColourSafePalette);
        largerText.SetIsOnWithoutNotify(settings.LargerText);
        reducedMotion.SetIsOnWithoutNotify(settings.ReducedMotion);
        // Comparing every option also clears the old choice; a stored code without an option
        // leaves them all off.
        foreach (var (code, toggle) in languages) toggle.SetIsOnWithoutNotify(code == settings.Language);
        foreach (var (pace, toggle) in paces) toggle.SetIsOnWithoutNotify(pace == settings.ReadingPace);
        filling = false;
    }

    private (Slider, Label) Volume(Node row, Action<int> store)
    {
        var slider = row.Require("Slider").RequireComponent<Slider>();
        var value = row.Require("Value").RequireComponent<Label>();
        slider.ValueChanged += v =>
        {
            // The cast drops the fraction, so 49.9 shows and stores 49. The label follows the
            // slider even during a fill; only storing is held back.
            value.Text = ((int)v).ToString();
            if (!filling) store((int)v);
        };
        return (slider, value);
    }

    private Toggle Switch(Node row, Action<bool> store)
    {
        var toggle = row.RequireComponent<Toggle>();
        toggle.ValueChanged += on =>
        {
            if (!filling) store(on);
        };
        return toggle;
    }

    // An option of a group: choosing it stores it; the group switches the others off.
    private Toggle Choice(Node option, Action store)
    {
        var toggle = option.RequireComponent<Toggle>();
        toggle.ValueChanged += on =>
        {
            // The option being switched off may raise its event too, with on false; storing then
            // would let the old choice overwrite the new one.
            if (on && !filling) store();
        };
        return toggle;
    }
}
