/*
 * Answers from the loaded game content alone, reading neither the player nor the attributes, so
 * the reply doesn't depend on who asks.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Content;
using Velmora.Server.Accounts;

namespace Velmora.Server.Rules;

/// <summary>The content languages, the fallback first. Anyone signed in.</summary>
internal sealed class GetAvailableLanguages(IGameContent content) : IEventRule
{
    public string EventKey => "GetAvailableLanguages";

    public ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        // OrderBy is stable, so the rest keep their content order: en, de, fr with default de
        // gives de, en, fr.
        var languages = new JsonArray(content.Languages.OrderBy(l => l == content.DefaultLanguage ? 0 : 1).Select(l => (JsonNode)l).ToArray());
        return ValueTask.FromResult(RuleAnswer.Ok(new() { ["availableLanguages"] = languages }));
    }
}
