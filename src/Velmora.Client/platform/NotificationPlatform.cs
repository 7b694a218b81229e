namespace Velmora.Client.Platform;

/// <summary>
/// The push messaging, desktop notification and analytics services of this run. The host installs its
/// own before the game starts (tests install recording ones); otherwise each is made from the installed
/// <see cref="ClientPlatform"/> on first use.
/// </summary>
public static class NotificationPlatform
{
    private static IPushChannel? push;
    private static IDesktopNotifications? desktop;
    private static IAnalyticsService? analytics;

    public static IPushChannel Push
    {
        get => push ??= new SocketPushChannel(ClientPlatform.Current);
        set => push = value;
    }

    public static IDesktopNotifications Desktop
    {
        get => desktop ??= new NoDesktopNotifications();
        set => desktop = value;
    }

    public static IAnalyticsService Analytics
    {
        get => analytics ??= new ServiceAnalytics(ClientPlatform.Current, DefaultAnalyticsLog());
        set => analytics = value;
    }

    /// <summary>The log in the user's data folder; profiles share it, each record names its installation.</summary>
    public static string DefaultAnalyticsLog()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(folder.Length > 0 ? folder : Path.GetTempPath(), "velmora", "analytics.log");
    }

    internal static void Forget()
    {
        push = null;
        desktop = null;
        analytics = null;
    }
}
