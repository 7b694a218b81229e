/*
 * Indexes the rules by event key once, then finds and runs the rule for each request and copies
 * its answer into the response. A rule may refuse by returning a failed answer or by throwing
 * RuleRefusal; both end as the same kind of field and code error.
 */
using System.Collections.Frozen;
using Velmora.Protocol.Events;
using Velmora.Protocol.Frames;
using Velmora.Server.Transport;

namespace Velmora.Server.Rules;

/// <summary>Hands a custom event to the rule of its key.</summary>
internal sealed class LogEventHandler(IEnumerable<IEventRule> rules) : RequestHandler<LogEventRequest, LogEventResponse>
{
    /// <summary>
    /// Keys match by exact case, and two rules with the same key make construction throw.
    /// </summary>
    private readonly FrozenDictionary<string, IEventRule> byKey = rules.ToFrozenDictionary(r => r.EventKey, StringComparer.Ordinal);

    protected override async ValueTask<LogEventResponse> Handle(GameSession session, LogEventRequest request, CancellationToken ct)
    {
        if (!byKey.TryGetValue(request.EventKey, out var rule)) return Fail("eventKey", ErrorCodes.Invalid);
        RuleAnswer answer;
        try
        {
            answer = await rule.Apply(session.Player!, new EventAttributes(request.Attributes, request.ClientInfo, request.ChallengeInstanceId), ct);
        }
        catch (RuleRefusal refusal)
        {
            // Only a refusal becomes an answer; other exceptions go on to the caller.
            answer = RuleAnswer.Fail(refusal.Field, refusal.Code);
        }
        return new LogEventResponse { ScriptData = answer.ScriptData, Error = answer.Error };
    }
}
