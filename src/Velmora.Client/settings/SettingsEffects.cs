using Velmora.Client.Ui;
using Velmora.Engine.Scene;

namespace Velmora.Client.Settings;

/// <summary>
/// Puts the player's settings into effect on a session's stage: at the start, and again at once for
/// each setting that changes (volumes, palette variant, text size, language). Reduced motion and the
/// reading time are read by the animations themselves each time they start.
/// </summary>
public sealed class SettingsEffects
{
    private readonly ClientSession session;
    private readonly Stage stage;

    private SettingsEffects(ClientSession session, Stage stage)
    {
        this.session = session;
        this.stage = stage;
    }

    /// <summary>Applies every setting now and each change from now on, until the session is thrown away.</summary>
    public static SettingsEffects Start(ClientSession session, Stage stage)
    {
        var effects = new SettingsEffects(session, stage);
        var settings = session.Settings;
        effects.ApplyVolumes();
        stage.TextScale = settings.TextScale;
        if (settings.ColourSafePalette) effects.ApplyPalette();
        settings.Changed += effects.Apply;
        session.Disposing += () => settings.Changed -= effects.Apply;
        return effects;
    }

    private void Apply(Setting setting)
    {
        using var entered = session.Enter();
        switch (setting)
        {
            case Setting.EffectsVolume or Setting.MusicVolume:
                ApplyVolumes();
                break;
            case Setting.ColourSafePalette:
                ApplyPalette();
                break;
            case Setting.LargerText:
                stage.TextScale = session.Settings.TextScale;
                break;
            case Setting.Language:
                LanguageDictionary.instance?.Reload();
                break;
        }
    }

    private void ApplyVolumes() =>
        session.Sound.SetVolumes(session.Settings.EffectsVolume / 100f, session.Settings.MusicVolume / 100f);

    // the session's palette changes in place: whoever holds it (the frame's art, the screens) reads the new colours
    private void ApplyPalette()
    {
        var palette = session.Palette;
        var before = palette.Copy();
        palette.CopyFrom(Palette.Load(session.Platform.Resources, session.Platform.Log, session.Settings.ColourSafePalette));
        PaletteRetint.Apply(stage.Root, before, palette);
    }
}
