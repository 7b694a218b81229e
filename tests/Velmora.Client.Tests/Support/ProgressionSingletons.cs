using Velmora.Client.Notifications;
using Velmora.Client.Platform;
using Velmora.Client.Players;

namespace Velmora.Client.Tests.Support;

/// <summary>The players' and notifications' singletons, forgotten so that each test starts from none.</summary>
public static class ProgressionSingletons
{
    public static void Forget()
    {
        NotificationPlatform.Forget();
        FirebaseController.Forget();
        PushNotificationsManager.Forget();
        XPSystem.sharedInstance = new XPSystem();
        XPSystem.calculator = new Calculator([]);
        AvatarManager.sharedInstance = new AvatarManager();
        CategoryMetadata.Forget();
        LeaderboardConfig.Forget();
    }
}
