using Velmora.Client.Platform;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Protocol.Frames;

namespace GameSparksKovel;

/// <summary>
/// What a refused start-up request means: an outdated client gets the blocking update alert, a
/// service in maintenance raises the maintenance event, anything else is logged.
/// </summary>
public static class RequestErrors
{
    public static ServerManager.RequestError Handle(Exception error)
    {
        var message = error.Message;
        if (message.Contains(ErrorCodes.UpdateNeeded, StringComparison.Ordinal))
        {
            var minimum = JsonValue.TryParse(message)?.GetString(ErrorFields.MinimumVersionNeeded, "") ?? "";
            Alerts.Dispatch(
                LocalizationStrings.error_update_required_title.Value(),
                LocalizationStrings.error_update_required_message.Value() + " " + minimum,
                AlertKind.Blocking,
                titleKey: LocalizationStrings.error_update_required_title,
                bodyKey: LocalizationStrings.error_update_required_message);
            return ServerManager.RequestError.Generic;
        }
        if (message.Contains(ErrorCodes.Maintenance, StringComparison.Ordinal))
        {
            Config.Config.RaiseMaintenance(error);
            return ServerManager.RequestError.Maintenance;
        }
        ClientPlatform.Current.Log.Error("Request failed: " + message);
        return ServerManager.RequestError.Generic;
    }
}
