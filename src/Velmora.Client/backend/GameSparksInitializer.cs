using System.Text.Json;
using Velmora.Client;
using Velmora.Client.Platform;

namespace GameSparksKovel;

/// <summary>
/// Hands the backend client its settings before it connects: reads the packaged settings record
/// and configures the client with it, which starts the connection.
/// </summary>
public sealed class GameSparksInitializer
{
    public const string DefaultSettingsResourcePath = "CustomerSpecific/GameSparksSettings";

    /// <summary>Set once the client was switched to the preview service: later loads keep the preview flag on.</summary>
    public static bool previewForced
    {
        get => ClientSession.Current.previewForced;
        set => ClientSession.Current.previewForced = value;
    }

    /// <summary>The host's changes to the packaged settings (another service address from the command line).</summary>
    public static Func<ClientSettings, ClientSettings>? settingsOverride
    {
        get => ClientSession.Current.settingsOverride;
        set => ClientSession.Current.settingsOverride = value;
    }

    public string settingsResourcePath = DefaultSettingsResourcePath;

    /// <summary>The settings the client was given; null when the resource was missing or unreadable.</summary>
    public ClientSettings? settings { get; private set; }

    public void Initialize(ClientPlatform platform)
    {
        var log = platform.Log;
        var text = platform.Resources.LoadText(settingsResourcePath);
        if (text is null)
        {
            log.Warning("GameSparksInitializer: no settings at " + settingsResourcePath);
            return;
        }
        try
        {
            var loaded = ClientSettings.Parse(text);
            if (settingsOverride is not null) loaded = settingsOverride(loaded);
            if (previewForced) loaded = loaded with { PreviewBuild = true };
            settings = loaded;
        }
        catch (JsonException e)
        {
            log.Warning($"GameSparksInitializer: unreadable settings at {settingsResourcePath}: {e.Message}");
            return;
        }
        platform.Backend.Configure(settings);
        log.Info("GameSparksInitializer: settings from " + settingsResourcePath);
    }
}
