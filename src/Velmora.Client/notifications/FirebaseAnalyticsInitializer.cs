using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Notifications;

/// <summary>The last start-up step: once the services are ready, the user properties and the session start.</summary>
public static class FirebaseAnalyticsInitializer
{
    public static Promise Initialize()
    {
        var platform = ClientPlatform.Current;
        platform.Log.Info("[FirebaseAnalyticsInitializer] Initializing Firebase Analytics.");
        var result = new Promise();
        FirebaseController.Instance.WhenFirebaseIsInitialized.Done(() => platform.MainThread.Post(() =>
        {
            Analytics.Initialize();
            Analytics.TrackStartSession();
            result.Resolve();
        }), result.Reject);
        return result;
    }
}
