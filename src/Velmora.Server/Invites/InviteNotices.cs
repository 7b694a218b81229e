using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Velmora.Protocol.Messages;
using Velmora.Server.Notifications;

namespace Velmora.Server.Invites;

/// <summary>
/// Tells the players of a redemption what changed, after it was committed. A player who is offline reads it from
/// their data at the next sign-in ("invitesAccepted", "recentlyUnlockedPowerUps"), so a message that cannot be
/// delivered is only logged.
/// </summary>
public sealed class InviteNotices(ScriptMessages messages, ILogger<InviteNotices> logger)
{
    public async Task Announce(string redeemerId, string redeemerName, Redemption redemption, CancellationToken ct)
    {
        try
        {
            await messages.Send(redemption.OwnerId, ScriptMessageCodes.HasAcceptedInvite,
                new JsonObject { ["playerId"] = redeemerId, ["displayName"] = redeemerName }, ct);
            if (redemption.OwnerUnlocked is { } theirs)
                await messages.Send(redemption.OwnerId, ScriptMessageCodes.PowerUpUnlocked, new JsonObject { ["powerUp"] = theirs }, ct);
            if (redemption.RedeemerUnlocked is { } mine)
                await messages.Send(redeemerId, ScriptMessageCodes.PowerUpUnlocked, new JsonObject { ["powerUp"] = mine }, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "the notices of an accepted invite of {Owner} could not all be sent", redemption.OwnerId);
        }
    }
}
