using Velmora.Server.Accounts;

namespace Velmora.Server.Rules;

/// <summary>The service's clock, which the client corrects its own by. Anyone signed in.</summary>
internal sealed class GetServerTime(TimeProvider time) : IEventRule
{
    public string EventKey => "GetServerTime";

    public ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct) =>
        ValueTask.FromResult(RuleAnswer.Ok(new() { ["currentTime"] = time.GetUtcNow().ToUnixTimeMilliseconds() }));
}
