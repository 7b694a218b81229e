/*
 * Sends a push id to the game service and keeps the registration id it answers with in the
 * preferences. PushNotificationsManager calls Register once it holds a token and a player is
 * authenticated; Register reads that token back from the manager, and both device kinds end in
 * Send.
 */
using Velmora.Client.Notifications;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Session;

namespace GameSparksKovel;

/// <summary>Registers the device's messaging token with the service as the player's push id.</summary>
public static class PushNotifications
{
    public const string RegistrationIdKey = "RegistrationId";

    /// <summary>A Windows device's push channel; nothing sets it.</summary>
    public static string wpChannelUri
    {
        get => Velmora.Client.ClientSession.Current.wpChannelUri;
        set => Velmora.Client.ClientSession.Current.wpChannelUri = value;
    }

    public static Promise Register()
    {
        Log("Attempting to register FCM");
        var token = PushNotificationsManager.Instance.Token;
        if (!string.IsNullOrEmpty(token))
        {
            Log("Token was found! Registering with token: " + token);
            return RegisterFCM(token);
        }
        Log("NotificationsManager token is null!!");
        // A missing token comes back as a rejected promise, not an exception, so callers handle it
        // like a refused request.
        return Promise.Rejected(new InvalidOperationException("NotificationsManager token is null!!"));
    }

    public static Promise RegisterFCM(string pushId) => Send(pushId, "FCM");

    public static Promise RegisterWP() => Send(wpChannelUri, "W8").Catch(e =>
    {
        ClientPlatform.Current.Log.Error("RegisterWP Error: " + e.Message);
        // Rethrown after logging so that the failure is not taken as handled here.
        throw e;
    });

    /// <summary>
    /// Preferences change only after a successful answer, so a failed request keeps the earlier id;
    /// an answer without an id stores an empty string.
    /// </summary>
    private static Promise Send(string pushId, string deviceOS) =>
        ServerManager.Adapter.connection.Send(new PushRegistrationRequest { DeviceOS = deviceOS, PushId = pushId }).Then(answer =>
        {
            var preferences = ClientPlatform.Current.Preferences;
            preferences.SetString(RegistrationIdKey, answer.RegistrationId ?? "");
            preferences.Save();
        });

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
}
