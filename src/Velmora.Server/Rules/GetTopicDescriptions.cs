using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;

namespace Velmora.Server.Rules;

/// <summary>Every topic's title and description in the asked language, or the default one. Anyone signed in.</summary>
internal sealed class GetTopicDescriptions(BattleContent content) : IEventRule
{
    public string EventKey => "GetTopicDescriptions";

    public ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        if (content.Library is not { } library) return ValueTask.FromResult(RuleAnswer.Fail("language", ErrorCodes.Invalid));
        var language = attributes.OptionalString("language") ?? attributes.ClientInfo?.Language;
        return ValueTask.FromResult(RuleAnswer.Ok(new() { ["topics"] = library.TopicDescriptions(language) }));
    }
}
