/*
 * Passes each member straight on to the connection, remote configuration, dictionary, account or
 * game controller, and stores nothing itself.
 */
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;
using RemoteConfig = GameSparksKovel.Config.Config;

namespace Velmora.Client.Ui;

/// <summary>The screen manager's view of the real backend link, remote configuration and dictionary.</summary>
public sealed class BackendUiLink : IUiBackend
{
    /// <summary>
    /// Read afresh on each use, so a handler is added to or removed from the connection the adapter
    /// holds at that moment.
    /// </summary>
    private static Connection Connection => ServerManager.Adapter.connection;

    public event Action? ConnectionLost
    {
        add => Connection.lost += value;
        remove => Connection.lost -= value;
    }

    public event Action? ConnectionEstablished
    {
        add => Connection.established += value;
        remove => Connection.established -= value;
    }

    public event Action<Exception>? Maintenance
    {
        // The event belongs to the type, not to this object, so a handler stays subscribed until
        // it is removed.
        add => RemoteConfig.maintenance += value;
        remove => RemoteConfig.maintenance -= value;
    }

    public bool forcePreviewMode => Connection.forcePreviewMode;

    public bool IsAuthenticated => Connection.IsAuthenticated();

    /// <summary>
    /// A dictionary that does not exist yet counts as not loaded.
    /// </summary>
    public bool DictionaryLoaded => LanguageDictionary.instance?.Loaded ?? false;

    public string DeviceLanguage => LanguageHelper.Get2LetterISOCodeFromSystemLanguage().ToLowerInvariant();

    public Promise UpdateLanguage(string language) => Account.UpdateLanguage(language);

    public void EnsureUserAgreementIsAccepted() => GameController.instance.EnsureUserAgreementIsAccepted();
}
