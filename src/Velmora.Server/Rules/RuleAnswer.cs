using System.Text.Json.Nodes;

namespace Velmora.Server.Rules;

/// <summary>What a rule answers: script data, or an error object (field → code) with optional script data.</summary>
public sealed record RuleAnswer(JsonObject? ScriptData, Dictionary<string, string>? Error = null)
{
    public static RuleAnswer Ok(JsonObject? scriptData = null) => new(scriptData ?? []);

    public static RuleAnswer Fail(string field, string code, JsonObject? scriptData = null) =>
        new(scriptData, new Dictionary<string, string> { [field] = code });
}

/// <summary>Thrown by a rule (or by <see cref="EventAttributes"/>) to refuse the event with {field: code}.</summary>
public sealed class RuleRefusal(string field, string code) : Exception($"{field}: {code}")
{
    public string Field { get; } = field;
    public string Code { get; } = code;
}
