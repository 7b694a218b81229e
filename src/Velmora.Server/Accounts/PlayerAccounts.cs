using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Velmora.Server.Invites;
using Velmora.Server.Store;

namespace Velmora.Server.Accounts;

/// <summary>Creates accounts with the player data every new player starts with.</summary>
public sealed class PlayerAccounts(IStore store, PasswordHashing passwords, InviteRules invites, TimeProvider time)
{
    private const int PromoCodeAttempts = 10;

    /// <summary>A new account signed in by name and password; null when the name is taken.</summary>
    public async Task<(AccountRecord Account, JsonObject Data)?> Register(string userName, string displayName, string password, CancellationToken ct)
    {
        if (await store.Accounts.FindByUserName(userName, ct) is not null) return null;
        var hash = passwords.Hash(password);
        return await Create(userName, displayName, hash, null, ct);
    }

    /// <summary>A new account of an identity provider's subject, with the provider's mark instead of a password; null when the name is taken.</summary>
    public async Task<(AccountRecord Account, JsonObject Data)?> RegisterWithProvider(string userName, string displayName, string providerMark,
        CancellationToken ct)
    {
        if (await store.Accounts.FindByUserName(userName, ct) is not null) return null;
        return await Create(userName, displayName, providerMark, null, ct);
    }

    /// <summary>The account of a device, created on its first sign-in.</summary>
    public async Task<(AccountRecord Account, JsonObject? Data, bool Created)> ForDevice(string deviceId, CancellationToken ct)
    {
        if (await store.Accounts.FindByDeviceId(deviceId, ct) is { } known) return (known, null, false);
        var created = await Create(null, "Player " + RandomNumberGenerator.GetInt32(1000, 10000), null, deviceId, ct);
        if (created is { } c) return (c.Account, c.Data, true);
        // another session of the same device created it in between
        return (await store.Accounts.FindByDeviceId(deviceId, ct) ?? throw new InvalidOperationException("device account vanished"), null, false);
    }

    private async Task<(AccountRecord Account, JsonObject Data)?> Create(string? userName, string displayName, string? passwordHash, string? deviceId,
        CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        for (var attempt = 1; ; attempt++)
        {
            var account = new AccountRecord
            {
                Id = Guid.CreateVersion7(time.GetUtcNow()).ToString("N"),
                UserName = userName, DisplayName = displayName, PasswordHash = passwordHash, DeviceId = deviceId,
                PromoCode = PromoCodes.New(), CreatedAt = now,
            };
            var data = NewPlayerData(account.PromoCode, now);
            try
            {
                await store.Accounts.Create(account, data.ToJsonString(), ct);
                return (account, data);
            }
            catch (StoreConflictException) when (attempt < PromoCodeAttempts)
            {
                if (userName is not null && await store.Accounts.FindByUserName(userName, ct) is not null) return null;
                if (deviceId is not null && await store.Accounts.FindByDeviceId(deviceId, ct) is not null) return null;
                // else the random promo code was taken: draw another
            }
        }
    }

    private JsonObject NewPlayerData(string promoCode, long now) => new()
    {
        [PlayerDataKeys.PromoCode] = promoCode,
        [PlayerDataKeys.FirstLoginTimestamp] = now,
        [PlayerDataKeys.UnlockedPowerUps] = new JsonArray(invites.StartingPowerUps.Select(p => (JsonNode)p).ToArray()),
        [PlayerDataKeys.EquippedPowerUps] = new JsonArray(),
    };
}
