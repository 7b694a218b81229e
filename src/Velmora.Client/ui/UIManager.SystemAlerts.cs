using System.Text.Json;

namespace Velmora.Client.Ui;

// The alerts the frame raises itself: a lost connection, its return, and backend maintenance.
public sealed partial class UIManager
{
    /// <summary>The lost-connection texts shown before any dictionary has arrived.</summary>
    public const string ConnectionLostTitle = "Connection Lost";
    public const string ConnectionLostMessage = "You need an active network connection to play this game.";

    private void SubscribeSystemAlerts()
    {
        setup.Backend.ConnectionLost += OnConnectionLost;
        setup.Backend.ConnectionEstablished += OnConnectionEstablished;
        setup.Backend.Maintenance += OnMaintenance;
    }

    private void UnsubscribeSystemAlerts()
    {
        setup.Backend.ConnectionLost -= OnConnectionLost;
        setup.Backend.ConnectionEstablished -= OnConnectionEstablished;
        setup.Backend.Maintenance -= OnMaintenance;
    }

    /// <summary>Tells the player the connection is gone (nothing on the preview service or while paused).</summary>
    public void OnConnectionLost()
    {
        if (setup.Backend.forcePreviewMode) return;
        if (!setup.Backend.DictionaryLoaded)
            AlertDispatcher.DispatchAlert(ConnectionLostTitle, ConnectionLostMessage, AlertKind.Blocking, false, null, null);
        else
            AlertDispatcher.DispatchAlert(LocalizationStrings.error_connection_lost_title.Value(),
                LocalizationStrings.error_connection_lost_message.Value(), AlertKind.Blocking, false, null, null);
    }

    /// <summary>The connection is back: waiting lost-connection alerts go, and the alert window closes whatever it shows.</summary>
    public void OnConnectionEstablished()
    {
        if (setup.Backend.forcePreviewMode) return;
        var localised = LocalizationStrings.error_connection_lost_title.Value();
        if (localised.Length > 0) AlertDispatcher.RemoveMessagesWithTitle(localised);
        // one raised before the texts arrived carries the fixed title, and is just as stale now
        AlertDispatcher.RemoveMessagesWithTitle(ConnectionLostTitle);
        AlertDispatcher.instance?.CloseWindow();
    }

    /// <summary>Shows the maintenance notice: the backend's own message when it sent one, else the dictionary's.</summary>
    public void OnMaintenance(Exception error)
    {
        var body = MaintenanceMessage(error.InnerException?.Message);
        if (string.IsNullOrEmpty(body)) body = LocalizationStrings.error_maintenance_message.Value();
        AlertDispatcher.DispatchAlert(LocalizationStrings.error_maintenance_title.Value(), body, AlertKind.Blocking, false, null, null);
    }

    private string? MaintenanceMessage(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty("maintenanceMessage", out var message)
                   && message.ValueKind == JsonValueKind.String
                ? message.GetString()
                : null;
        }
        catch (JsonException e)
        {
            session.Platform.Log.Warning("Maintenance: " + e.Message);
            return null;
        }
    }
}
