using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;

namespace Velmora.Server.Rules;

/// <summary>
/// An event's attributes with typed reads; a missing or mistyped attribute refuses the event
/// with {name: "REQUIRED"} or {name: "INVALID"}. A whole-number attribute that is fractional or no number is invalid.
/// </summary>
public sealed class EventAttributes(JsonObject? attributes, ClientInfo? clientInfo, string? challengeId)
{
    private readonly JsonObject values = attributes ?? [];

    public ClientInfo? ClientInfo { get; } = clientInfo;

    /// <summary>The challenge of a challenge event; refuses with {"challengeInstanceId": "REQUIRED"} when absent.</summary>
    public string ChallengeId => string.IsNullOrEmpty(challengeId)
        ? throw new RuleRefusal("challengeInstanceId", ErrorCodes.Required)
        : challengeId;

    public bool Has(string name) => values[name] is not null;

    public JsonNode? this[string name] => values[name];

    public string RequireString(string name) => OptionalString(name) ?? throw Missing(name);

    public string? OptionalString(string name) => values[name] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => throw Invalid(name),
    };

    public int RequireInt(string name) => OptionalInt(name) ?? throw Missing(name);

    public int? OptionalInt(string name) => values[name] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<int>(out var i) => i,
        // a whole number written as 2.0 is still whole; 2.5 is refused, never rounded
        JsonValue v when v.TryGetValue<double>(out var d) && d is >= int.MinValue and <= int.MaxValue && d == Math.Floor(d) => (int)d,
        _ => throw Invalid(name),
    };

    public JsonObject RequireObject(string name) => values[name] switch
    {
        null => throw Missing(name),
        JsonObject o => o,
        _ => throw Invalid(name),
    };

    public IReadOnlyList<string> RequireStringList(string name) => OptionalStringList(name) ?? throw Missing(name);

    public IReadOnlyList<string>? OptionalStringList(string name) => values[name] switch
    {
        null => null,
        JsonArray a => a.Select(e => e is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw Invalid(name)).ToList(),
        _ => throw Invalid(name),
    };

    public static RuleRefusal Missing(string name) => new(name, ErrorCodes.Required);
    public static RuleRefusal Invalid(string name) => new(name, ErrorCodes.Invalid);
}
