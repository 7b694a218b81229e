using Velmora.Server.Accounts;

namespace Velmora.Server.Rules;

/// <summary>
/// One custom event of the game. The dispatcher has signed the player in and checked the
/// client's version; the rule decides everything else, starting with who may do it.
/// </summary>
public interface IEventRule
{
    /// <summary>The "eventKey" this rule answers.</summary>
    string EventKey { get; }

    ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct);
}
