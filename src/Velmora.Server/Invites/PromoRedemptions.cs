using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Rules;
using Velmora.Server.Store;

namespace Velmora.Server.Invites;

/// <summary>What a redeemed code changed: whose code it was and what each side unlocked (null: all were unlocked already).</summary>
public sealed record Redemption(string OwnerId, string OwnerName, string? OwnerUnlocked, string? RedeemerUnlocked);

/// <summary>
/// A new player redeems a friend's promo code: both get the next invite reward, the friend learns who accepted,
/// and the new player can never redeem again. Both players' data change in one transaction with version checks,
/// so two redemptions racing on one friend both land, and one player racing two codes redeems only one.
/// </summary>
public sealed class PromoRedemptions(IStore store, InviteRules rules, TimeProvider time)
{
    public const string UsedPromoCode = "usedPromoCode";
    public const string InvitesAccepted = "invitesAccepted";
    // a player whose code spreads widely keeps the newest notices; their data stays a small object
    private const int MaxInvitesKept = 100;
    private const int Attempts = 20;

    public async Task<Redemption> Redeem(Player redeemer, string typedCode, CancellationToken ct)
    {
        var code = Normalise(typedCode);
        if (code is null) throw new RuleRefusal("promoCode", InviteErrors.Unknown);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await store.InTransaction((scope, c) => TryRedeem(scope, redeemer, code, c), ct);
            }
            catch (DataMoved) when (attempt < Attempts)
            {
                // another change of one of the two players committed first: decide again on what is stored now
            }
        }
    }

    private async Task<Redemption> TryRedeem(IStoreScope scope, Player redeemer, string code, CancellationToken ct)
    {
        var owner = await scope.Accounts.FindByPromoCode(code, ct) ?? throw new RuleRefusal("promoCode", InviteErrors.Unknown);
        if (owner.Id == redeemer.Id) throw new RuleRefusal("promoCode", InviteErrors.OwnCode);
        var mine = await scope.PlayerData.Get(redeemer.Id, ct) ?? throw new InvalidOperationException($"player {redeemer.Id} has no data");
        var theirs = await scope.PlayerData.Get(owner.Id, ct) ?? throw new InvalidOperationException($"player {owner.Id} has no data");

        if (mine.Data[UsedPromoCode] is JsonValue used && used.TryGetValue<bool>(out var u) && u)
            throw new RuleRefusal("promoCode", InviteErrors.AlreadyRedeemed);
        var firstLogin = mine.Data[PlayerDataKeys.FirstLoginTimestamp] is JsonValue v && v.TryGetValue<long>(out var ms)
            ? ms
            : (await scope.Accounts.FindById(redeemer.Id, ct))?.CreatedAt ?? 0;
        if (time.GetUtcNow().ToUnixTimeMilliseconds() - firstLogin >= (long)rules.RedeemWindow.TotalMilliseconds)
            throw new RuleRefusal("promoCode", InviteErrors.NotNewPlayer);

        mine.Data[UsedPromoCode] = true;
        var redeemerUnlocked = PowerUpLists.UnlockNextReward(mine.Data, rules.RewardPowerUps);
        AddInvite(theirs.Data, redeemer);
        var ownerUnlocked = PowerUpLists.UnlockNextReward(theirs.Data, rules.RewardPowerUps);

        // always in the same order, so two players redeeming each other's codes at once never deadlock
        foreach (var record in new[] { mine, theirs }.OrderBy(r => r.PlayerId, StringComparer.Ordinal))
            if (!await scope.PlayerData.TryReplace(record.PlayerId, record.Data, record.Version, ct))
                throw new DataMoved();
        return new Redemption(owner.Id, owner.DisplayName, ownerUnlocked, redeemerUnlocked);
    }

    private static void AddInvite(JsonObject data, Player redeemer)
    {
        var invites = data[InvitesAccepted] as JsonArray ?? [];
        data[InvitesAccepted] = invites;
        invites.Add(new JsonObject { ["playerId"] = redeemer.Id, ["displayName"] = redeemer.DisplayName, ["seen"] = false });
        while (invites.Count > MaxInvitesKept)
        {
            var oldestSeen = invites.FirstOrDefault(i => i?["seen"] is JsonValue s && s.TryGetValue<bool>(out var b) && b);
            invites.RemoveAt(oldestSeen is null ? 0 : invites.IndexOf(oldestSeen));
        }
    }

    /// <summary>The code as stored (capital letters), or null when it cannot be one.</summary>
    public static string? Normalise(string typed)
    {
        var code = new string(typed.Where(c => !char.IsWhiteSpace(c)).ToArray()).ToUpperInvariant();
        return code.Length is > 0 and <= 32 && code.All(char.IsAsciiLetterOrDigit) ? code : null;
    }

    private sealed class DataMoved : Exception;
}
