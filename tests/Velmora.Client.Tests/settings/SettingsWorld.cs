using System.Text;
using System.Text.Json;
using Velmora.Client.Backend;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Settings;
using Velmora.Client.Tests.Hub;
using Velmora.Client.Tests.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;
using Velmora.Engine.Services.Http;
using Velmora.Engine.Testing;

namespace Velmora.Client.Tests.Settings;

/// <summary>
/// A headless client as the host builds it for one profile: every page, the packaged palettes, the
/// settings put into effect, the device's language wrapped by the settings, and texts in one language.
/// </summary>
internal sealed class SettingsWorld : IDisposable
{
    private readonly ClientSession.Scope scope;

    /// <param name="dictionaryIn">When given, the texts come from a dictionary the service answers with this body for the device's language.</param>
    public SettingsWorld(MemoryPreferences? preferences = null, string? language = null, Action<string>? downloads = null,
        Func<string, string>? dictionaryIn = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        // the tutorial has been seen: the hub stays in front
        Preferences.SetInt(Tutorial.TutorialScreen.TutorialSeenKey, 1);
        Resources.Texts[Config.ResourcePath] =
            """<config><string name="loginStrategy">RegisterOrLogin</string><string name="agreementPopUpEnabled">false</string><string name="tutorialEnabled">true</string><string name="invitePlayersEnabled">false</string></config>""";
        foreach (var (path, file) in new[] { (Palette.ResourcePath, "palette.json"), (Palette.ColourSafePath, "palette_colour_safe.json") })
            Resources.Texts[path] = File.ReadAllText(Path.Combine(Repository.Assets(), "CustomerSpecific", file));
        Device = new ChosenLanguageDevice(new FakeDevice(), Preferences);
        Platform = new ClientPlatform(Log, Preferences, new MainThreadQueue(), Resources, Device);
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        Link.IsAvailable = true;
        Session.SignInLink = Link;
        LocalizationStringsExt.texts = language is null ? new KeyNameTexts() : new LanguageFileTexts(language);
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
        Game = HeadlessGame.Start(stage =>
        {
            Session.GameCanvas = stage;
            Session.StartSound(Audio, stage);
            UIManager.Create(Session, stage, new ScreenFrameSetup(new QuietBackend(), GameScreens.All));
            SettingsEffects.Start(Session, stage);
        }, 540, 960);
        Game.Frame(2);
        Game.Advance(0.5);
        GameSparksKovel.ServerManager.currentUser.displayName = "Ada";
    }

    public TestLog Log { get; } = new();
    public MemoryPreferences Preferences { get; }
    public MemoryResources Resources { get; } = new();
    public FakeSignInLink Link { get; } = new();
    public IDeviceInfo Device { get; }
    public SilentAudioDevice Audio { get; } = new();
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }

    public MainMenuScreen Hub => Session.mainMenuScreen!;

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

    public void Dispose()
    {
        Game.Dispose();
        Session.Dispose();
        scope.Dispose();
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
