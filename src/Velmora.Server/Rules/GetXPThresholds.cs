/*
 * Answers with the content library's XP thresholds as a JSON array under "thresholds", or with an
 * error on that field while there is no library.
 */
using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;

namespace Velmora.Server.Rules;

/// <summary>The XP at which each topic level starts, in order. Anyone signed in.</summary>
internal sealed class GetXPThresholds(BattleContent content) : IEventRule
{
    public string EventKey => "GetXPThresholds";

    public ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        if (content.Library is not { } library) return ValueTask.FromResult(RuleAnswer.Fail("thresholds", ErrorCodes.Invalid));
        // Built anew for each call: a JsonNode can have only one parent, so one kept array could
        // not go into a second answer.
        var thresholds = new JsonArray(library.XPThresholds.Select(t => (JsonNode)t).ToArray());
        return ValueTask.FromResult(RuleAnswer.Ok(new() { ["thresholds"] = thresholds }));
    }
}
