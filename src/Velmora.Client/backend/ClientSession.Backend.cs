using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Engine.Services.Http;
using User = Velmora.Client.Players.User;

namespace Velmora.Client;

/// <summary>The backend link of one client: adapter, connection, pushed-message listener, configurations, downloads.</summary>
public sealed partial class ClientSession
{
    // ServerManager.Adapter / currentUser
    internal ServerManager? adapter;
    internal User currentUser = new();

    // Connection.instance / challengeListReset
    internal Connection? connection;
    internal Action? challengeListReset;

    // Listener.sharedInstance
    internal Listener? listener;

    // GameSparksInitializer.previewForced / settingsOverride
    internal bool previewForced;
    internal Func<ClientSettings, ClientSettings>? settingsOverride;

    // the packaged configuration (Velmora.Client.Backend.Config.instance)
    internal Backend.Config? packagedConfig;

    // the remote configuration (GameSparksKovel.Config.Config)
    internal JsonValue? remoteConfigData;
    internal bool remoteConfigLoaded;
    internal Action<Exception>? remoteConfigMaintenance;

    // FileManager.http / uploadConfirmationTimeout
    internal HttpTransfers? transfers;
    private HttpTransfers? madeTransfers;
    internal TimeSpan uploadConfirmationTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The downloads' HTTP client: the one a test put in, else one made for this session on first use.</summary>
    internal HttpTransfers Transfers => transfers ??= madeTransfers = new HttpTransfers(Platform.MainThread, Platform.Log);

    /// <summary>The listener stops taking the backend client's messages; nothing pushed reaches a thrown-away session.</summary>
    private void DisposeBackend()
    {
        listener?.Detach();
        madeTransfers?.Dispose();
        challengeListReset = null;
        remoteConfigMaintenance = null;
    }
}
