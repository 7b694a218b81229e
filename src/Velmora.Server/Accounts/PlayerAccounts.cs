using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Velmora.Server.Invites;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Accounts;

/// <summary>What a sign-up came to: the account and its new data, or why none was created.</summary>
public readonly record struct NewAccount(AccountRecord? Account, JsonObject? Data, NewAccountRefusal Refusal);

public enum NewAccountRefusal
{
    None,
    NameTaken,
    /// <summary>The client's network created as many accounts as it may within the hour (<see cref="NewAccountLimit"/>).</summary>
    TooMany,
}

/// <summary>Creates accounts with the player data every new player starts with, as many as each client network may.</summary>
public sealed class PlayerAccounts(IStore store, PasswordHashing passwords, InviteRules invites, AccountSettings settings, TimeProvider time)
{
    private const int PromoCodeAttempts = 10;
    private readonly NewAccountLimit limit = new(settings, time, store);

    /// <summary>A new account signed in by name and password, for a client at <paramref name="clientAddress"/>.</summary>
    public async Task<NewAccount> Register(string userName, string displayName, string password, string clientAddress, CancellationToken ct)
    {
        if (await store.Accounts.FindByUserName(userName, ct) is not null) return new NewAccount(null, null, NewAccountRefusal.NameTaken);
        // before the hash: the hash is the cost the limit keeps down
        await using var place = await limit.TryTake(clientAddress, ct);
        if (place is null) return new NewAccount(null, null, NewAccountRefusal.TooMany);
        var hash = passwords.Hash(password);
        return Kept(place, await Create(userName, displayName, hash, null, ct));
    }

    /// <summary>A new account of an identity provider's subject, with the provider's mark instead of a password.</summary>
    public async Task<NewAccount> RegisterWithProvider(string userName, string displayName, string providerMark, string clientAddress,
        CancellationToken ct)
    {
        if (await store.Accounts.FindByUserName(userName, ct) is not null) return new NewAccount(null, null, NewAccountRefusal.NameTaken);
        await using var place = await limit.TryTake(clientAddress, ct);
        if (place is null) return new NewAccount(null, null, NewAccountRefusal.TooMany);
        return Kept(place, await Create(userName, displayName, providerMark, null, ct));
    }

    private static NewAccount Kept(NewAccountLimit.Place place, (AccountRecord Account, JsonObject Data)? created)
    {
        if (created is not { } c) return new NewAccount(null, null, NewAccountRefusal.NameTaken);
        place.Keep();
        return new NewAccount(c.Account, c.Data, NewAccountRefusal.None);
    }

    /// <summary>
    /// The account of a device, created on its first sign-in; a null account when it would be new and the client's
    /// network may create no more (a known device always signs in).
    /// </summary>
    public async Task<(AccountRecord? Account, JsonObject? Data, bool Created)> ForDevice(string deviceId, string clientAddress, CancellationToken ct)
    {
        if (await store.Accounts.FindByDeviceId(deviceId, ct) is { } known) return (known, null, false);
        await using var place = await limit.TryTake(clientAddress, ct);
        if (place is null) return (null, null, false);
        var created = await Create(null, "Player " + RandomNumberGenerator.GetInt32(1000, 10000), null, deviceId, ct);
        if (created is { } c)
        {
            place.Keep();
            return (c.Account, c.Data, true);
        }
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
