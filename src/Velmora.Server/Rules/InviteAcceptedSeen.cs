/*
 * Marks the entries of the player's own "invitesAccepted" list that carry the sent "playerId",
 * within one store update, and refuses the event when none matched.
 */
using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Invites;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>The player has seen that "playerId" accepted their invite: that entry of "invitesAccepted" is not shown again.</summary>
internal sealed class InviteAcceptedSeen(IStore store) : IEventRule
{
    public string EventKey => "InviteAcceptedSeen";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var inviter = attributes.RequireString("playerId");
        var found = false;
        await store.PlayerData.Update(player.Id, data =>
        {
            // Reset inside the callback too: should the store run it again, a match from an
            // earlier run must not count.
            found = false;
            if (data[PromoRedemptions.InvitesAccepted] is not JsonArray invites) return;
            foreach (var invite in invites.OfType<JsonObject>().Where(i => i["playerId"] is JsonValue v && v.TryGetValue<string>(out var id) && id == inviter))
            {
                // Entries already seen match as well, so the same event sent twice is answered Ok
                // both times.
                invite["seen"] = true;
                found = true;
            }
        }, ct);
        return found ? RuleAnswer.Ok() : RuleAnswer.Fail("playerId", ErrorCodes.Invalid);
    }
}
