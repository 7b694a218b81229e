using System.Text;
using System.Text.Json;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Settings;
using Velmora.Client.Tests.Hub;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Services.Audio;
using Velmora.Engine.Services.Http;

namespace Velmora.Client.Tests.Settings;

/// <summary>
/// A headless client as the host builds it for one profile: every page, the packaged palettes, the
/// settings put into effect, the device's language wrapped by the settings, and texts in one language.
/// </summary>
internal sealed class SettingsWorld : HubClientWorld
{
    /// <param name="dictionaryIn">When given, the texts come from a dictionary the service answers with this body for the device's language.</param>
    public SettingsWorld(MemoryPreferences? preferences = null, string? language = null, Action<string>? downloads = null,
        Func<string, string>? dictionaryIn = null)
        : base(preferences, tutorial: true, invites: false, Packaged, p => new ChosenLanguageDevice(new FakeDevice(), p))
    {
        if (language is not null) LocalizationStringsExt.texts = new LanguageFileTexts(language);
        if (downloads is not null || dictionaryIn is not null)
        {
            var dictionary = new LanguageDictionary(Platform, (url, answer) =>
            {
                downloads?.Invoke(url);
                if (dictionaryIn is not null)
                    answer(new HttpResult(200, Encoding.UTF8.GetBytes(dictionaryIn(Device.Language)), null, new Dictionary<string, string>()));
            });
            Session.dictionary = dictionary;
            if (dictionaryIn is not null) LocalizationStringsExt.texts = dictionary;
        }
        StartGame(stage => Session.StartSound(Audio, stage), stage => SettingsEffects.Start(Session, stage));
    }

    public SilentAudioDevice Audio { get; } = new();

    // the tutorial has been seen: the hub stays in front; the packaged palettes
    private static void Packaged(MemoryPreferences preferences, MemoryResources resources)
    {
        preferences.SetInt(Tutorial.TutorialScreen.TutorialSeenKey, 1);
        foreach (var (path, file) in new[] { (Palette.ResourcePath, "palette.json"), (Palette.ColourSafePath, "palette_colour_safe.json") })
            resources.Texts[path] = File.ReadAllText(Path.Combine(Repository.Assets(), "CustomerSpecific", file));
    }

    /// <summary>The hub as after sign-in.</summary>
    public void ShowHub()
    {
        Session.registrationActivity?.TurnOffScreen();
        Hub.Show();
        Game.Advance(0.6);
    }

    /// <summary>From the hub's top bar to the profile, and from there to the settings page.</summary>
    public void OpenSettings()
    {
        ShowHub();
        Game.Tap(MainMenuScreen.NodeName + "/" + MainMenuScreen.TopBarName);
        Game.Advance(0.6);
        Game.Tap("HUBProfilePopover/Panel/SettingsButton");
        Game.Advance(0.6);
    }

    /// <summary>One language's texts from the content's files, as the service sends them.</summary>
    private sealed class LanguageFileTexts(string language) : ILocalizedTexts
    {
        private readonly Dictionary<string, string> texts = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(Repository.Root(), "src", "Velmora.Content", "data", "texts", language + ".json"))) ?? [];

        public string Value(LocalizationStrings key) => texts.GetValueOrDefault(key.ToString(), "");

        public Promise<string> ValueAsync(LocalizationStrings key) => Promise<string>.Resolved(Value(key));
    }
}
