namespace Velmora.Client.Platform;

/// <summary>
/// The push messaging, desktop notification and analytics services of the current session. The host
/// puts in its own before the game starts (tests put in recording ones); otherwise each is made from the
/// session's <see cref="ClientPlatform"/> on first use.
/// </summary>
public static class NotificationPlatform
{
    public static IPushChannel Push
    {
        get
        {
            var session = ClientSession.Current;
            return session.push ??= new SocketPushChannel(session.Platform);
        }
        set => ClientSession.Current.push = value;
    }

    public static IDesktopNotifications Desktop
    {
        get => ClientSession.Current.desktopNotifications ??= new NoDesktopNotifications();
        set => ClientSession.Current.desktopNotifications = value;
    }

    public static IAnalyticsService Analytics
    {
        get
        {
            var session = ClientSession.Current;
            return session.analytics ??= session.madeAnalytics = new ServiceAnalytics(session.Platform, DefaultAnalyticsLog());
        }
        set => ClientSession.Current.analytics = value;
    }

    /// <summary>The log in the user's data folder; profiles share it, each record names its installation.</summary>
    public static string DefaultAnalyticsLog()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(folder.Length > 0 ? folder : Path.GetTempPath(), "velmora", "analytics.log");
    }
}
