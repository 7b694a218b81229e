using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Notifications;

/// <summary>
/// Starts the run's messaging and analytics services once and tells whoever waits when they are usable.
/// The dependency check asks both stand-ins whether they can work here; the answer is handled on the
/// main thread.
/// </summary>
public sealed class FirebaseController
{
    /// <summary>The session's controller, started on first use.</summary>
    public static FirebaseController Instance => ClientSession.Current.firebase ??= Started();

    private readonly Promise initializeFirebase = new();

    /// <summary>Resolves when the services are usable, rejects when their dependencies are missing.</summary>
    public Promise WhenFirebaseIsInitialized => initializeFirebase;

    /// <summary>The services themselves.</summary>
    public (IPushChannel push, IAnalyticsService analytics)? FirebaseInstance { get; private set; }

    public bool FirebaseIsReady { get; private set; }

    private static FirebaseController Started()
    {
        var controller = new FirebaseController();
        ClientPlatform.Current.MainThread.Post(controller.CheckDependencies);
        return controller;
    }

    private void CheckDependencies()
    {
        var push = NotificationPlatform.Push;
        var analytics = NotificationPlatform.Analytics;
        if (push.IsAvailable && analytics.IsAvailable)
        {
            FirebaseInstance = (push, analytics);
            FirebaseIsReady = true;
            initializeFirebase.Resolve();
            return;
        }
        var status = !push.IsAvailable ? push.Status : analytics.Status;
        var message = string.Format("Was unable to resolve Firebase's dependencies. Dependency status: {0}", status);
        ClientPlatform.Current.Log.Error(message);
        initializeFirebase.Reject(new InvalidOperationException(message));
    }
}
