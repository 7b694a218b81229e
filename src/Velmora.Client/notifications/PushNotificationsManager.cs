using GameSparksKovel;
using Velmora.Client.Platform;

namespace Velmora.Client.Notifications;

/// <summary>
/// Keeps the device's messaging token and registers it with the service whenever a new one arrives
/// while a player is signed in. Messages that reach the running app are only logged: the game learns
/// the same news through its own pushed messages.
/// </summary>
public sealed class PushNotificationsManager
{
    /// <summary>The session's manager, started on first use.</summary>
    public static PushNotificationsManager Instance => ClientSession.Current.pushNotifications ??= Started();

    /// <summary>The last token received; empty until then.</summary>
    public string Token { get; private set; } = "";

    private static PushNotificationsManager Started()
    {
        var manager = new PushNotificationsManager();
        // the messaging set-up waits for the services like the frame-checked wait it stands for; a failed
        // check leaves it waiting
        FirebaseController.Instance.WhenFirebaseIsInitialized.Done(manager.ListenToMessaging, _ => { });
        return manager;
    }

    private void ListenToMessaging()
    {
        var channel = NotificationPlatform.Push;
        Log(string.Format("[PushNotificationsManager] Firebase InstanceId token of device: {0}", channel.DeviceToken));
        Log("[PushNotificationsManager] Listening to 'TokenReceived' and 'MessageReceived' events.");
        channel.TokenReceived += OnTokenReceived;
        channel.MessageReceived += OnMessageReceived;
        channel.Start();
    }

    private void OnTokenReceived(string token)
    {
        Token = token;
        Log(string.Format("[PushNotificationsManager] Token received: {0}", token));
        TryRegisterPushNotification();
    }

    private static void OnMessageReceived(PushMessage message) =>
        Log(string.Format("[PushNotificationsManager] Received a new message from: '{0}'. With data: {1}", message.From, message.Data));

    /// <summary>Registers the token, when there is a player (also the fresh, still empty one before sign-in).</summary>
    public void TryRegisterPushNotification()
    {
        if (!ServerManager.currentUser.Authenticated()) return;
        if (string.IsNullOrEmpty(Token))
        {
            ClientPlatform.Current.Log.Warning("[PushNotificationsManager] Tried registering for push notification, but token was null or empty. " + Token);
            return;
        }
        PushNotifications.Register().Done(
            () => Log("[PushNotificationsManager] Successfully registered push notifications!"),
            e => Log("[PushNotificationsManager] Unable to register push notifications. " + e.Message));
    }

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
}
