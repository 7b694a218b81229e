using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Content;
using Velmora.Server.Leaderboards;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>
/// The board a base short code means for this player: the partition of the player's own team on the boards
/// within teams ("PlayersT1" → "PlayersT1.T1.north"), the board itself otherwise. A player without a team at
/// that level has no such board ({"leaderboardShortCode":"NO_ENTRY"}); an unknown code is INVALID.
/// </summary>
internal sealed class GetFullLeaderboardShortCode(IStore store, IGameContent content) : IEventRule
{
    private const string ShortCode = "leaderboardShortCode";

    public string EventKey => "GetFullLeaderboardShortCode";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var asked = attributes.OptionalString(ShortCode);
        if (string.IsNullOrEmpty(asked)) asked = DefaultShortCode();
        // a full short code that is already a board stands for itself
        if (BoardCode.Base(asked) is not { } definition)
            return BoardCode.Parse(asked) is { } full ? Answer(full) : RuleAnswer.Fail(ShortCode, ErrorCodes.Invalid);
        // the topic partitions have no "current" one
        if (definition is { PartitionKey: not null, PartitionLevel: 0 }) return RuleAnswer.Fail(ShortCode, ErrorCodes.Invalid);

        var own = BoardCode.ForPlayer(definition, await store.Leaderboards.TeamsOf(player.Id, ct));
        return own is null ? RuleAnswer.Fail(ShortCode, ErrorCodes.NoEntry) : Answer(own);
    }

    private static RuleAnswer Answer(BoardCode board) => RuleAnswer.Ok(new JsonObject { [ShortCode] = board.Full });

    private string DefaultShortCode() =>
        content.RemoteConfigFor(null)["leaderboards"]?["defaultLeaderboardShortCode"] is JsonValue v && v.TryGetValue<string>(out var code)
            ? code
            : BoardCode.PlayersOverall;
}
