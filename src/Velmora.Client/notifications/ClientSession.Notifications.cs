using Velmora.Client.Notifications;
using Velmora.Client.Platform;

namespace Velmora.Client;

/// <summary>One client's push messaging, desktop notifications and analytics.</summary>
public sealed partial class ClientSession
{
    // NotificationPlatform.Push / Desktop / Analytics
    internal IPushChannel? push;
    internal IDesktopNotifications? desktopNotifications;
    internal IAnalyticsService? analytics;
    internal ServiceAnalytics? madeAnalytics;

    // FirebaseController.Instance / PushNotificationsManager.Instance
    internal FirebaseController? firebase;
    internal PushNotificationsManager? pushNotifications;

    // Analytics.applicationId / PushNotifications.wpChannelUri
    internal string applicationId = "app.velmora.quiz";
    internal string wpChannelUri = "";

    /// <summary>The analytics this session made stop their batch timer.</summary>
    private void DisposeNotifications() => madeAnalytics?.Dispose();
}
