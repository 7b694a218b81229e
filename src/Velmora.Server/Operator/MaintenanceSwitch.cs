using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// Whether the service is in maintenance: on when the setting says so, or when the operator
/// switched it on in the store (which every node reads every few seconds).
/// </summary>
public sealed class MaintenanceSwitch(MaintenanceSettings settings, IStore store)
{
    internal const string FlagName = "maintenance";
    private sealed record Switched(bool Enabled, string? Message);
    private volatile Switched? fromStore;

    public bool IsOn => settings.Enabled || fromStore?.Enabled == true;

    /// <summary>The operator's text, else the setting's; null for none.</summary>
    public string? Message => fromStore is { Enabled: true, Message: { Length: > 0 } m } ? m : settings.Message;

    /// <summary>Reads the operator's switch from the store now.</summary>
    public async Task Refresh(CancellationToken ct)
    {
        var text = await store.Flags.Get(FlagName, ct);
        fromStore = Parse(text);
    }

    /// <summary>Sets the operator's switch for every node of the service.</summary>
    public static Task Set(IStore store, bool on, string? message, long now, CancellationToken ct) =>
        store.Flags.Set(FlagName, on ? new JsonObject { ["enabled"] = true, ["message"] = message }.ToJsonString() : null, now, ct);

    /// <summary>What the store says: (on, message).</summary>
    public static async Task<(bool On, string? Message)> Read(IStore store, CancellationToken ct)
    {
        var parsed = Parse(await store.Flags.Get(FlagName, ct));
        return (parsed?.Enabled == true, parsed?.Message);
    }

    private static Switched? Parse(string? text)
    {
        if (text is null) return null;
        try
        {
            var o = JsonNode.Parse(text) as JsonObject;
            return new Switched(o?["enabled"]?.GetValue<bool>() == true, o?["message"]?.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // a flag written by hand and broken still means: maintenance
            return new Switched(true, null);
        }
    }
}
