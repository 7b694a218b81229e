/*
 * Collects the objects that the client's static names lead to for one player, each under a
 * readable label. The whole dictionary is built inside the player's Do, so the names are read
 * while that player's session is entered, and the result can be inspected after the session is
 * left. Two such dictionaries, one for each player, can be compared label by label to see whether
 * both players reach the same object.
 */
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Notifications;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using PackagedConfig = Velmora.Client.Backend.Config;

namespace Velmora.EndToEnd.Tests.Support;

/// <summary>The long-lived objects a player's game reaches by their static names, read inside that player's session.</summary>
internal static class ClientState
{
    /// <summary>
    /// The values are those held at the moment of the call; later assignments to the statics don't
    /// show in a dictionary already returned. For the challenge-list event the entry is the
    /// delegate's target, not the delegate itself, so it is null both without a handler and with a
    /// static one.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> Singletons(Player player) => player.Do(() => new Dictionary<string, object?>
    {
        ["ClientPlatform.Current"] = ClientPlatform.Current,
        ["ServerManager.Adapter"] = ServerManager.Adapter,
        ["ServerManager.currentUser"] = ServerManager.currentUser,
        ["Connection.instance"] = Connection.instance,
        ["Listener.sharedInstance"] = Listener.sharedInstance,
        ["Challenge registry"] = Challenge.getChallenges(),
        ["Challenge.challengeListChange"] = Challenge.challengeListChange?.Target,
        ["GameController.instance"] = GameController.instance,
        ["GameController.subsystems"] = GameController.subsystems,
        ["UserListModel.sharedInstance"] = UserListModel.sharedInstance,
        ["Clock.ServerClock"] = Clock.ServerClock,
        ["XPSystem.sharedInstance"] = XPSystem.sharedInstance,
        ["XPSystem.calculator"] = XPSystem.calculator,
        ["AvatarManager.sharedInstance"] = AvatarManager.sharedInstance,
        ["CategoryMetadata.categoryMetadata"] = CategoryMetadata.categoryMetadata,
        ["PackagedConfig.instance"] = PackagedConfig.instance,
        ["RemoteConfig.data"] = GameSparksKovel.Config.Config.data,
        ["FileManager.http"] = FileManager.http,
        ["NotificationPlatform.Push"] = NotificationPlatform.Push,
        ["NotificationPlatform.Analytics"] = NotificationPlatform.Analytics,
        ["FirebaseController.Instance"] = FirebaseController.Instance,
        ["PushNotificationsManager.Instance"] = PushNotificationsManager.Instance,
        ["Alerts.sink"] = Alerts.sink,
        ["LocalizationStringsExt.texts"] = LocalizationStringsExt.texts,
        ["PromiseHost.Current"] = PromiseHost.Current,
    });
}
