using Velmora.Client.Util;

namespace GameSparksKovel;

/// <summary>A custom event to send: the backend's event key and the attributes as a JSON object.</summary>
public sealed class GameSparksEvent
{
    public string eventKey;

    /// <summary>The attributes; the record holds the given object itself, not a copy.</summary>
    public JsonValue data;

    public GameSparksEvent() : this("") { }

    public GameSparksEvent(string eventKey) : this(eventKey, JsonValue.Object()) { }

    public GameSparksEvent(string eventKey, JsonValue data)
    {
        this.eventKey = eventKey;
        this.data = data;
    }

    /// <summary>Sends the event; resolves with the answer's script data. Throws at once when the data cannot be sent.</summary>
    public Promise<JsonValue> Send() => ServerManager.Adapter.connection.SendEvent(this);

    public override string ToString() => eventKey + " " + data;
}
