/*
 * Follows a turn push from the service to a player's desktop. A recording desktop takes the place
 * of the real one, and a battle between two seated players produces the turn that triggers the
 * push.
 */
using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.EndToEnd.Tests.Support;

namespace Velmora.EndToEnd.Tests.Notifications;

/// <summary>The service's pushes over the game's own channel, as a player away from the window sees them.</summary>
public sealed class PushTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task The_start_up_registers_the_device_and_a_turn_shows_as_a_desktop_notification_while_the_window_is_not_focused()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        // Registration finishes on its own after seating, so the test waits for the stored id
        // before it causes a push.
        await table.Until(() => bo.Do(() => ClientPlatform.Current.Preferences.GetString(PushNotifications.RegistrationIdKey, "")) != "",
            "Bo's push registration");
        var desktop = new RecordingDesktopNotifications { WindowIsFocused = false };
        bo.Do(() => NotificationPlatform.Desktop = desktop);

        await table.Settle(ada, ada.CreateOrJoinBattle());
        // Ada opens the battle and uploads her round first, so that Bo's joining finds a played
        // round and leaves him on turn.
        await table.Settle(ada, ada.PlayCurrentRound(right: 1).Upload);
        await table.Settle(bo, bo.CreateOrJoinBattle());

        // joining puts Bo on turn; the reminder shows beside the game
        await table.Until(() => desktop.Shown.Count > 0, "Bo's turn notification");
        Assert.Equal(("Velmora", "push_your_turn"), desktop.Shown[0]);
        Assert.Contains(bo.Log.Infos, l => l.StartsWith("[PushNotificationsManager] Received a new message from: 'service'", StringComparison.Ordinal));
    }
}
