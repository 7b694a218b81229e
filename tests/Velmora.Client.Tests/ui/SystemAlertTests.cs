/*
 * Checks how a lost connection, maintenance and the privacy notice turn into alerts. Each test
 * starts a frame on the Splash page, raises an event or dispatches an alert, then advances game
 * time before it looks at the result. The alert on screen is read from the frame, the waiting ones
 * from the session's queue. Once ReceiveKeyNameTexts has run, dictionary texts equal their key
 * names, which tells a looked-up text from a built-in one.
 */
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using static Velmora.Client.Tests.Frame.ScreenFrame;

namespace Velmora.Client.Tests.Frame;

public sealed class SystemAlertTests
{
    [Theory]
    [InlineData(false, "Connection Lost", "You need an active network connection to play this game.")]
    [InlineData(true, "error_connection_lost_title", "error_connection_lost_message")]
    public void A_lost_connection_shows_the_fixed_english_texts_until_a_dictionary_has_arrived(bool dictionary, string title, string body)
    {
        using var frame = Start(Page("Splash"));
        if (dictionary) frame.ReceiveKeyNameTexts();

        frame.Backend.LoseConnection();
        frame.Game.Advance(0.5);

        Assert.Equal((title, body), frame.ShownAlert);
        Assert.False(frame.Game.Find("AlertDispatcher/Panel/OkBtn").ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_returning_connection_drops_the_waiting_lost_alerts_and_closes_whatever_is_shown(bool dictionary)
    {
        using var frame = Start(Page("Splash"));
        if (dictionary) frame.ReceiveKeyNameTexts();
        // Four alerts are dispatched before the connection returns: Saved, two lost alerts and
        // Invitation. The return must close Saved, which is on screen, and take both lost alerts
        // out of the queue, so that Invitation alone is left waiting.
        AlertDispatcher.DispatchAlert("Saved", "Your avatar is up");
        frame.Backend.LoseConnection();
        frame.Backend.LoseConnection();
        AlertDispatcher.DispatchAlert("Invitation", "Ada wants to play");

        frame.Backend.EstablishConnection();
        frame.Game.Advance(0.6);

        Assert.Null(frame.ShownAlert);
        Assert.Equal(["Invitation"], frame.Session.AlertQueue.queue.Select(q => q.alert.title));
    }

    [Fact]
    public void On_the_preview_service_the_connection_alerts_stay_away()
    {
        using var frame = Start(Page("Splash"));
        AlertDispatcher.DispatchAlert("Saved", "Your avatar is up");
        // Preview mode is switched on after Saved has been dispatched but before the connection
        // changes. Neither the loss may queue an alert nor the return close the one on screen.
        frame.Backend.forcePreviewMode = true;

        frame.Backend.LoseConnection();
        frame.Backend.EstablishConnection();
        frame.Game.Advance(0.6);

        Assert.Equal(("Saved", "Your avatar is up"), frame.ShownAlert);
        Assert.Empty(frame.Session.AlertQueue.queue);
    }

    /// <summary>
    /// The first case carries a usable message. An empty message, a missing field and text that is
    /// no JSON all fall back to the dictionary's key.
    /// </summary>
    [Theory]
    [InlineData("""{"maintenanceMessage":"Back at 22:00"}""", "Back at 22:00")]
    [InlineData("""{"maintenanceMessage":""}""", "error_maintenance_message")]
    [InlineData("""{"error":"maintenance"}""", "error_maintenance_message")]
    [InlineData("not json", "error_maintenance_message")]
    public void Maintenance_shows_the_backends_own_message_or_the_dictionarys(string inner, string body)
    {
        using var frame = Start(Page("Splash"));
        frame.ReceiveKeyNameTexts();

        // The backend's answer travels as the message of the inner exception; the outer text
        // "maintenance" must not reach the screen.
        frame.Backend.AnnounceMaintenance(new Exception("maintenance", new Exception(inner)));
        frame.Game.Advance(0.5);

        Assert.Equal(("error_maintenance_title", body), frame.ShownAlert);
        Assert.Equal(AlertKind.Blocking, AlertDispatcher.instance!.ShownKind);
    }

    [Fact]
    public void The_privacy_notice_offers_its_link_and_opens_only_a_web_address()
    {
        using var frame = Start(Page("Splash"));
        var texts = new Texts { [LocalizationStrings.privacy_link] = "https://velmora.example/privacy" };
        Velmora.Client.Util.Promise<AlertAnswer>? answer = null;
        LocalizationStringsExt.texts = texts;

        answer = AlertDispatcher.Ask("Privacy", "We keep your name and answers.", AlertKind.Privacy);
        frame.Game.Advance(0.5);
        Assert.Contains("https://velmora.example/privacy", frame.Game.VisibleTexts);
        frame.Game.Tap("AlertDispatcher/Panel/PrivacyBtn");
        // The dispatcher reads its link from this same dictionary object, so changing the entry
        // changes what the next click finds.
        texts[LocalizationStrings.privacy_link] = "file:///etc/passwd";
        AlertDispatcher.PrivacyLinkClicked();

        // Two clicks give one opened link: the https address passes, the file address is dropped.
        // The answer stays pending because following the link does not answer the notice.
        Assert.Equal([new Uri("https://velmora.example/privacy")], frame.Links);
        Assert.True(answer.IsPending);
    }

    private sealed class Texts : Dictionary<LocalizationStrings, string>, ILocalizedTexts
    {
        /// <summary>
        /// A missing key gives an empty text instead of throwing, so a test fills in just the keys
        /// it needs.
        /// </summary>
        public string Value(LocalizationStrings key) => TryGetValue(key, out var text) ? text : "";
        public Velmora.Client.Util.Promise<string> ValueAsync(LocalizationStrings key) => Velmora.Client.Util.Promise<string>.Resolved(Value(key));
    }
}
