using Velmora.Engine.Services;

namespace Velmora.Client.Settings;

/// <summary>What a setting is about, so that who applies settings redoes only what changed.</summary>
public enum Setting { EffectsVolume, MusicVolume, ColourSafePalette, LargerText, ReducedMotion, Language, ReadingPace }

/// <summary>How long the question stays alone before the answers come: the answer clock itself is never shorter.</summary>
public enum ReadingPace { Normal, Longer, Longest }

/// <summary>
/// The player's comfort and accessibility settings, kept in the profile's preferences (each profile has
/// its own file, so two players on one machine keep their own) and written as soon as one changes.
/// </summary>
public sealed class PlayerSettings(IPreferences preferences)
{
    public const string EffectsVolumeKey = "settings.effectsVolume";
    public const string MusicVolumeKey = "settings.musicVolume";
    public const string ColourSafePaletteKey = "settings.colourSafePalette";
    public const string LargerTextKey = "settings.largerText";
    public const string ReducedMotionKey = "settings.reducedMotion";
    public const string LanguageKey = "settings.language";
    public const string ReadingPaceKey = "settings.readingPace";

    /// <summary>How much larger texts are with <see cref="LargerText"/> on; each text grows only as far as it still fits.</summary>
    public const float LargerTextFactor = 1.3f;

    /// <summary>The languages the game has texts in, offered besides the device's own.</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> Languages = [("en", "English"), ("de", "Deutsch")];

    /// <summary>Raised after a setting changed and was written.</summary>
    public event Action<Setting>? Changed;

    /// <summary>Loudness of the sound effects, 0 to 100.</summary>
    public int EffectsVolume
    {
        get => Math.Clamp(preferences.GetInt(EffectsVolumeKey, 100), 0, 100);
        set => Store(Setting.EffectsVolume, EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Loudness of the music, 0 to 100.</summary>
    public int MusicVolume
    {
        get => Math.Clamp(preferences.GetInt(MusicVolumeKey, 100), 0, 100);
        set => Store(Setting.MusicVolume, MusicVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>The palette variant whose right and wrong, and player and opponent, stay apart for colour-blind eyes.</summary>
    public bool ColourSafePalette
    {
        get => preferences.GetInt(ColourSafePaletteKey) == 1;
        set => Store(Setting.ColourSafePalette, ColourSafePaletteKey, value ? 1 : 0);
    }

    /// <summary>Texts drawn up to <see cref="LargerTextFactor"/> times their size.</summary>
    public bool LargerText
    {
        get => preferences.GetInt(LargerTextKey) == 1;
        set => Store(Setting.LargerText, LargerTextKey, value ? 1 : 0);
    }

    /// <summary>Pages fade instead of sliding, the shootout and the gem flights are shorter, and the screen never flashes.</summary>
    public bool ReducedMotion
    {
        get => preferences.GetInt(ReducedMotionKey) == 1;
        set => Store(Setting.ReducedMotion, ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>The interface language's code ("de"); empty for the device's language.</summary>
    public string Language
    {
        get
        {
            var code = preferences.GetString(LanguageKey, "");
            return Languages.Any(l => l.Code == code) ? code : "";
        }
        set
        {
            var code = Languages.Any(l => l.Code == value) ? value : "";
            if (code == Language) return;
            if (code.Length == 0) preferences.DeleteKey(LanguageKey);
            else preferences.SetString(LanguageKey, code);
            Written(Setting.Language);
        }
    }

    /// <summary>The reading time before the answers come, for players who read slowly.</summary>
    public ReadingPace ReadingPace
    {
        get => (ReadingPace)Math.Clamp(preferences.GetInt(ReadingPaceKey), 0, (int)ReadingPace.Longest);
        set => Store(Setting.ReadingPace, ReadingPaceKey, Math.Clamp((int)value, 0, (int)ReadingPace.Longest));
    }

    /// <summary>The stage's text scale these settings ask for.</summary>
    public float TextScale => LargerText ? LargerTextFactor : 1;

    /// <summary>How many times the question's own reading time the player reads before the answers come.</summary>
    public float ReadingTimeFactor => ReadingPace switch
    {
        ReadingPace.Longer => 1.5f,
        ReadingPace.Longest => 2,
        _ => 1,
    };

    /// <summary>How long a shortened animation takes with <see cref="ReducedMotion"/> on, as a share of its normal length.</summary>
    public float MotionFactor => ReducedMotion ? 0.4f : 1;

    private void Store(Setting setting, string key, int value)
    {
        if (preferences.HasKey(key) && preferences.GetInt(key) == value) return;
        preferences.SetInt(key, value);
        Written(setting);
    }

    private void Written(Setting setting)
    {
        preferences.Save();
        Changed?.Invoke(setting);
    }
}
