using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Invites;

namespace Velmora.Server.Rules;

/// <summary>
/// A new player redeems a friend's promo code: answers who owns it ("playerId", "displayName") and what the
/// redeemer unlocked ("unlockedPowerUp", or "allUnlocked" true when nothing was left to unlock).
/// </summary>
internal sealed class CheckPromoCode(PromoRedemptions redemptions, InviteNotices notices) : IEventRule
{
    public string EventKey => "CheckPromoCode";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var redemption = await redemptions.Redeem(player, attributes.RequireString("promoCode"), ct);
        await notices.Announce(player.Id, player.DisplayName, redemption, ct);
        var answer = new JsonObject
        {
            ["playerId"] = redemption.OwnerId,
            ["displayName"] = redemption.OwnerName,
            ["allUnlocked"] = redemption.RedeemerUnlocked is null,
        };
        if (redemption.RedeemerUnlocked is { } unlocked) answer["unlockedPowerUp"] = unlocked;
        return RuleAnswer.Ok(answer);
    }
}
