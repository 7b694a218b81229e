using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Events;
using Velmora.Protocol.Session;
using ServiceLogEventRequest = Velmora.Protocol.Events.LogEventRequest;

namespace GameSparksKovel;

/// <summary>
/// One custom event being prepared as the service's LogEventRequest: the event's JSON data turned
/// into typed attributes by the rules the service's scripts expect (every number a 32-bit integer,
/// lists typed by their first element), plus the client information record.
/// </summary>
public sealed class LogEventRequest
{
    private const string ClientInfoKey = "clientInfo";
    private const string ChallengeInstanceIdKey = "challengeInstanceId";

    public readonly string eventKey;

    /// <summary>The attributes in the order they were set; later ones replace earlier ones of the same name.</summary>
    public readonly GSData attributes = new();

    /// <summary>Prepares the event; a nested value the service cannot take throws here, before anything is sent.</summary>
    public LogEventRequest(GameSparksEvent ev)
    {
        eventKey = ev.eventKey;
        CommonInit(ev.data);
    }

    /// <summary>The same, bound to a challenge: "challengeInstanceId" is its id, "" while it is unpublished.</summary>
    public LogEventRequest(string? challengeInstanceId, GameSparksEvent ev) : this(ev) =>
        attributes.AddString(ChallengeInstanceIdKey, challengeInstanceId ?? "");

    /// <summary>The service request as it goes out.</summary>
    public ServiceLogEventRequest request
    {
        get
        {
            // the two fixed attributes travel as the frame's own fields, the event's ones beside them
            var rest = attributes.ToJsonObject();
            rest.Remove(ClientInfoKey);
            rest.Remove(ChallengeInstanceIdKey);
            var info = attributes.GetGSData(ClientInfoKey);
            return ServiceLogEventRequest.Create(eventKey, rest,
                info is null ? null : new ClientInfo
                {
                    Os = info.GetString("os"), Platform = info.GetString("platform"),
                    Version = info.GetString("version"), Language = info.GetString("language"),
                },
                challengeInstanceId: attributes.GetString(ChallengeInstanceIdKey));
        }
    }

    /// <summary>
    /// Sends the request. Rejects, when the service refuses it, with an error whose message is the
    /// error object's JSON text and whose inner error's message is the answer's script data JSON ("{}" without).
    /// </summary>
    public Promise<LogEventResponse> Send() => ServerManager.Adapter.connection.Send(request);

    private void CommonInit(JsonValue? data)
    {
        attributes.AddObject(ClientInfoKey, ServerManager.Adapter.ClientInfo());
        if (data is null || data.IsNull) return;
        foreach (var (key, value) in data.Fields)
        {
            switch (value.Kind)
            {
                case JsonKind.Number: attributes.AddNumber(key, JSONGSDataConverter2.ToInt32(value)); break;
                case JsonKind.String: attributes.AddString(key, value.Text); break;
                case JsonKind.Object:
                case JsonKind.Baked: attributes.AddObject(key, JSONGSDataConverter2.GSData(value)); break;
                case JsonKind.Null: attributes.AddObjectList(key, []); break;
                case JsonKind.Bool:
                    var log = ClientPlatform.Current.Log;
                    log.Error("Unusable data found in GameSparksEvent");
                    log.Error("Unusable data: " + value);
                    break;
                case JsonKind.Array: AddArray(key, value); break;
            }
        }
    }

    private void AddArray(string key, JsonValue array)
    {
        if (array.Count == 0) { attributes.AddNumberList(key, new List<int>()); return; }
        switch (array[0]!.Kind)
        {
            case JsonKind.Number:
                attributes.AddNumberList(key, array.Elements.Select(JSONGSDataConverter2.ToInt32).ToList());
                break;
            case JsonKind.String:
                attributes.AddStringList(key, JSONGSDataConverter2.BuildStringList(array));
                break;
            case JsonKind.Object:
            case JsonKind.Baked:
                attributes.AddObjectList(key, array.Elements.Select(JSONGSDataConverter2.GSData).ToList());
                break;
            // a list of booleans, nulls or lists has no attribute type: the key is left out
        }
    }
}
