/*
 * Queues operator messages directly in the service's store and checks which seated clients raise
 * an alert or show a push. Players are seated before anything is sent, and Send then drives
 * delivery by moving the table's clock. Delivery runs on its own, so each test polls with Until
 * before it asserts.
 */
using Velmora.Client.Platform;
using Velmora.Client.Ui;
using Velmora.EndToEnd.Tests.Support;
using Velmora.Server.Notifications;
using Velmora.Server.Store;

namespace Velmora.EndToEnd.Tests.Notifications;

/// <summary>The operator's messages reach connected players as an alert, and as a push beside it.</summary>
public sealed class DeveloperMessageTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task A_message_to_everyone_reaches_each_connected_client_and_a_push_shows_only_where_the_window_is_not_focused()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        // The two desktops differ only in focus, so focus decides which of them may show the push.
        var adasDesktop = new RecordingDesktopNotifications { WindowIsFocused = false };
        var bosDesktop = new RecordingDesktopNotifications { WindowIsFocused = true };
        ada.Do(() => NotificationPlatform.Desktop = adasDesktop);
        bo.Do(() => NotificationPlatform.Desktop = bosDesktop);

        await Send(new DeveloperMessageRecord { Title = "Maintenance tonight", Body = "Back at 22:00", IsBlocking = true });

        await table.Until(() => ada.RaisedAlerts.Raised.Count > 0 && bo.RaisedAlerts.Raised.Count > 0 && adasDesktop.Shown.Count > 0,
            "the message on both clients");
        // Single also fails on a second alert, so a message delivered twice is caught.
        Assert.All(new[] { ada, bo }, player =>
            Assert.Equal(new Alert("Maintenance tonight", "Back at 22:00", AlertKind.Blocking), player.RaisedAlerts.Raised.Single()));
        Assert.Equal([("Maintenance tonight", "Back at 22:00")], adasDesktop.Shown);
        Assert.Empty(bosDesktop.Shown);
    }

    [Fact]
    public async Task A_message_to_one_player_reaches_only_that_player()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");

        await Send(new DeveloperMessageRecord { PlayerId = bo.Id, Title = "For Bo", Body = "Only you", IsUrgent = true });
        // The message to everyone goes second and gives Ada something to wait for; her list
        // holding only that title shows the earlier one passed her by.
        await Send(new DeveloperMessageRecord { Title = "For all", Body = "Everyone" });

        await table.Until(() => ada.RaisedAlerts.Raised.Count > 0 && bo.RaisedAlerts.Raised.Count > 1, "the messages");
        Assert.Equal(["For all"], ada.RaisedAlerts.Raised.Select(a => a.title));
        Assert.Equal([("For Bo", true), ("For all", false)], bo.RaisedAlerts.Raised.Select(a => (a.title, a.isUrgent)));
    }

    /// <summary>What the operator's message command does, then the time its delivery waits for.</summary>
    private async Task Send(DeveloperMessageRecord message)
    {
        // The record is copied field by field to stamp it with the table's clock, so a field added
        // to the record must be added here or its value is lost.
        var stamped = new DeveloperMessageRecord
        {
            PlayerId = message.PlayerId, Title = message.Title, Body = message.Body, IsBlocking = message.IsBlocking,
            IsUrgent = message.IsUrgent, CreatedAt = table.Clock.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        await DeveloperMessages.Queue(table.Service.Store, stamped, CancellationToken.None);
        // The clock moves only after the message is queued, which makes it two seconds old by the
        // service's time.
        table.Clock.Advance(TimeSpan.FromSeconds(2));
    }
}
