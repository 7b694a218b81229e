using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Ui;

/// <summary>
/// The way code outside the alert window raises an alert. The alert window installs itself as the
/// session's <see cref="sink"/> when it is created; until then alerts only reach the log.
/// </summary>
public static class Alerts
{
    public static IAlertSink sink
    {
        get => ClientSession.Current.alertSink;
        set => ClientSession.Current.alertSink = value;
    }

    /// <summary>An alert with the given texts (and, when they came from the dictionary, their keys).</summary>
    public static void Dispatch(string title, string body, AlertKind kind = AlertKind.Default, bool isUrgent = false,
        LocalizationStrings? titleKey = null, LocalizationStrings? bodyKey = null) =>
        sink.DispatchAlert(new Alert(title, body, kind, isUrgent) { titleKey = titleKey, bodyKey = bodyKey });

    /// <summary>An alert with the texts of the two keys as they are now.</summary>
    public static void Dispatch(LocalizationStrings title, LocalizationStrings body,
        AlertKind kind = AlertKind.Default, bool isUrgent = false) =>
        Dispatch(title.Value(), body.Value(), kind, isUrgent, title, body);

    /// <summary>
    /// Waits for the title, then for the body, and raises a default, non-urgent alert with them.
    /// A text that fails raises nothing: it is logged and the promise rejects.
    /// </summary>
    public static Promise DispatchAsync(Promise<string> titleRetriever, Promise<string> bodyRetriever,
        LocalizationStrings? titleKey = null, LocalizationStrings? bodyKey = null)
    {
        var result = new Promise();
        titleRetriever
            .Then(title => bodyRetriever.Then(body => Dispatch(title, body, AlertKind.Default, false, titleKey, bodyKey)))
            .Done(result.Resolve, e =>
            {
                if (ClientPlatform.IsInstalled) ClientPlatform.Current.Log.Error("Exception occurred! " + e.Message);
                result.Reject(e);
            });
        return result;
    }

    /// <summary><see cref="DispatchAsync(Promise{string}, Promise{string}, LocalizationStrings?, LocalizationStrings?)"/> for two keys.</summary>
    public static Promise DispatchAsync(LocalizationStrings title, LocalizationStrings body) =>
        DispatchAsync(title.ValueAsync(), body.ValueAsync(), title, body);

    internal sealed class LoggedAlerts : IAlertSink
    {
        public void DispatchAlert(Alert alert)
        {
            if (ClientPlatform.IsInstalled)
                ClientPlatform.Current.Log.Info($"DispatchAlert: {alert.title} {alert.body} {alert.kind}");
        }
    }
}
