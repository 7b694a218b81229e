using Velmora.Client.Util;
using Velmora.Engine.Services;

namespace Velmora.Client.Ui;

/// <summary>
/// The alerts waiting for the one alert window, and the hold switch that keeps all but urgent
/// ones away while a battle round is played. Both live as long as the session: logging out
/// clears neither. The window itself is <see cref="AlertDispatcher"/>; without one an alert
/// shown is only logged and its promise never settles.
/// </summary>
public sealed class AlertQueue(ILog log) : IAlertSink
{
    /// <summary>Alerts in arrival order, with the promise each one answers.</summary>
    public readonly List<QueuedAlert> queue = [];

    /// <summary>While set, only urgent alerts reach the window.</summary>
    public bool holdAlerts;

    /// <summary>The alert window, once built.</summary>
    public AlertDispatcher? window { get; internal set; }

    /// <summary>True while the window shows an alert.</summary>
    public bool IsShowing => window is { isOpen: true };

    /// <summary>The general form of raising an alert: shown now when the window is free, else queued.</summary>
    public void DispatchAlert(Alert alert) => Dispatch(alert);

    /// <summary>
    /// Raises <paramref name="alert"/>: it waits in the queue while the window shows another alert,
    /// or while alerts are held and it is not urgent; otherwise it shows at once. The promise
    /// answers with the button pressed once the alert is answered (a blocking alert's at once).
    /// </summary>
    public Promise<AlertAnswer> Dispatch(Alert alert)
    {
        log.Info($"DispatchAlert: {alert.title} {alert.body} {alert.kind}");
        var answer = new Promise<AlertAnswer>();
        if (IsShowing || (holdAlerts && !alert.isUrgent)) queue.Add(new QueuedAlert(alert, answer));
        else Present(alert, answer);
        return answer;
    }

    /// <summary>Shows <paramref name="alert"/> at once, past the queue and the hold.</summary>
    public Promise<AlertAnswer> Show(Alert alert)
    {
        var answer = new Promise<AlertAnswer>();
        Present(alert, answer);
        return answer;
    }

    /// <summary>Sets the hold switch; releasing it brings up the next waiting alert if the window is free.</summary>
    public void HoldAlerts(bool hold)
    {
        holdAlerts = hold;
        if (!hold && !IsShowing) ShowNext();
    }

    /// <summary>Drops every waiting alert titled <paramref name="title"/>.</summary>
    public void RemoveMessagesWithTitle(string title) => queue.RemoveAll(q => q.alert.title == title);

    /// <summary>
    /// Takes the next eligible alert from the queue and shows it: the first one, or while alerts
    /// are held the first urgent one. At most one per answered alert or release of the hold.
    /// </summary>
    internal void ShowNext()
    {
        var index = holdAlerts ? queue.FindIndex(q => q.alert.isUrgent) : (queue.Count > 0 ? 0 : -1);
        if (index < 0) return;
        var next = queue[index];
        queue.RemoveAt(index);
        Present(next.alert, next.answer);
    }

    private void Present(Alert alert, Promise<AlertAnswer> answer)
    {
        log.Info($"ShowAlert: {alert.title} {alert.body} {alert.kind}");
        // no window (no scene): the alert goes nowhere and its answer never comes
        window?.Present(alert, answer);
    }
}

/// <summary>An alert waiting for the window, with the promise its answer settles.</summary>
public sealed record QueuedAlert(Alert alert, Promise<AlertAnswer> answer);
