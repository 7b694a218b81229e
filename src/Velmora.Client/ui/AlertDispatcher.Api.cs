using Velmora.Client.Util;

namespace Velmora.Client.Ui;

// The ways every part of the client raises an alert; they act on the session's alert queue.
public sealed partial class AlertDispatcher
{
    /// <summary>The session's alert window, once built.</summary>
    public static AlertDispatcher? instance => ClientSession.Current.AlertQueue.window;

    private static AlertQueue Queue => ClientSession.Current.AlertQueue;

    /// <summary>A default, not urgent alert.</summary>
    public static void DispatchAlert(string title, string body) => DispatchAlert(title, body, false);

    /// <summary>A default alert.</summary>
    public static void DispatchAlert(string title, string body, bool isUrgent) =>
        DispatchAlert(title, body, AlertKind.Default, isUrgent, null, null);

    /// <summary>
    /// Raises an alert: it waits while the window shows another one, or while alerts are held and
    /// it is not urgent; otherwise it shows at once.
    /// </summary>
    public static void DispatchAlert(string title, string body, AlertKind kind, bool isUrgent, Action? yesAction, Action? noAction) =>
        Queue.Dispatch(new Alert(title, body, kind, isUrgent) { yesAction = yesAction, noAction = noAction });

    /// <summary>
    /// Waits for the title, then for the body, and raises a default, not urgent alert with them.
    /// A text that fails raises nothing: it is logged and the promise rejects with it.
    /// </summary>
    public static Promise DispatchAlert(Promise<string> titleRetriever, Promise<string> bodyRetriever)
    {
        var queue = Queue;
        var log = ClientSession.Current.Platform.Log;
        var result = new Promise();
        titleRetriever
            .Then(title => bodyRetriever.Then(body => { queue.Dispatch(new Alert(title, body, AlertKind.Default)); }))
            .Done(result.Resolve, e =>
            {
                log.Error("Exception occurred! " + e.Message);
                result.Reject(e);
            });
        return result;
    }

    /// <summary>
    /// Raises an alert through the queue like <see cref="DispatchAlert(string, string, AlertKind, bool, Action?, Action?)"/>
    /// and answers with the button the player pressed (<see cref="AlertAnswer.None"/> at once for a blocking alert).
    /// </summary>
    public static Promise<AlertAnswer> Ask(string title, string body, AlertKind kind = AlertKind.YesNo, bool isUrgent = false) =>
        Queue.Dispatch(new Alert(title, body, kind, isUrgent));

    /// <summary>Shows an alert at once, past the queue and the hold; resolves when it is answered (a blocking one at once).</summary>
    public static Promise ShowAlert(string title, string body, AlertKind kind, Action? yesAction, Action? noAction) =>
        Queue.Show(new Alert(title, body, kind) { yesAction = yesAction, noAction = noAction }).AsPromise();

    /// <summary>
    /// Logs <paramref name="ex"/> and shows at once either a blocking "Maintenance" alert with its
    /// message, or the generic error alert.
    /// </summary>
    public static Promise ShowError(Exception ex, bool maintenance)
    {
        var log = ClientSession.Current.Platform.Log;
        log.Exception(ex);
        return maintenance
            ? ShowAlert("Maintenance", ex.Message, AlertKind.Blocking, null, null)
            : ShowAlert(LocalizationStrings.error_generic_title.Value(), LocalizationStrings.error_generic_message.Value(),
                AlertKind.Default, null, null);
    }

    /// <summary>Holds alerts back (a battle round is being played) or lets them through again.</summary>
    public static void HoldAlerts(bool hold) => Queue.HoldAlerts(hold);

    /// <summary>True while alerts are held.</summary>
    public static bool HoldAlerts() => Queue.holdAlerts;

    /// <summary>Drops every waiting alert titled <paramref name="title"/>.</summary>
    public static void RemoveMessagesWithTitle(string title) => Queue.RemoveMessagesWithTitle(title);

    /// <summary>Opens the privacy notice's address (the <c>privacy_link</c> text) in the browser.</summary>
    public static void PrivacyLinkClicked() => ClientSession.Current.UI?.OpenLink(LocalizationStrings.privacy_link.Value());
}
