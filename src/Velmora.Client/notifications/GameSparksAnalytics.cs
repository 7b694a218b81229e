/*
 * Sends analytics requests over the service connection and returns their promises, leaving
 * failures to the caller.
 */
using Velmora.Client.Util;
using Velmora.Protocol.Session;

namespace GameSparksKovel;

/// <summary>Events for the service's own analytics, and the end of the service session.</summary>
public static class Analytics
{
    public static Promise TrackCustomEvent(string? key, bool start, bool end, JsonValue? data)
    {
        // Converts by writing the value as text and parsing it again; null or anything but an
        // object, such as [1], becomes an empty object.
        var json = System.Text.Json.Nodes.JsonNode.Parse((data ?? JsonValue.Object()).ToString()) as System.Text.Json.Nodes.JsonObject ?? [];
        return ServerManager.Adapter.connection.Send(new AnalyticsRequest { Key = key ?? "", Start = start, End = end, Data = json }).AsPromise();
    }

    public static Promise TrackEndSession() => ServerManager.Adapter.connection.Send(new EndSessionRequest()).AsPromise();
}
