namespace Velmora.Server.Store;

/// <summary>One player's account: how they sign in and how others see them.</summary>
public sealed class AccountRecord
{
    public required string Id { get; init; }
    /// <summary>The name the player signs in with as typed; null for device accounts.</summary>
    public string? UserName { get; init; }
    public required string DisplayName { get; init; }
    /// <summary>The salted slow hash of the password; null for device accounts.</summary>
    public string? PasswordHash { get; init; }
    public string? DeviceId { get; init; }
    public string? Language { get; init; }
    /// <summary>The player's own invite code (also in the player data as "promoCode").</summary>
    public required string PromoCode { get; init; }
    /// <summary>Milliseconds since the Unix epoch.</summary>
    public long CreatedAt { get; init; }
}

public interface IAccountStore
{
    /// <summary>Creates the account and its player data; <see cref="StoreConflictException"/> when a unique key is taken.</summary>
    Task Create(AccountRecord account, string playerDataJson, CancellationToken ct);
    Task<AccountRecord?> FindById(string id, CancellationToken ct);
    /// <summary>By user name, without regard to letter case.</summary>
    Task<AccountRecord?> FindByUserName(string userName, CancellationToken ct);
    Task<AccountRecord?> FindByDeviceId(string deviceId, CancellationToken ct);
    Task<AccountRecord?> FindByPromoCode(string promoCode, CancellationToken ct);
    Task<IReadOnlyList<AccountRecord>> FindByIds(IReadOnlyCollection<string> ids, CancellationToken ct);
    /// <summary>Sets what is not null; false when there is no such account.</summary>
    Task<bool> UpdateDetails(string id, string? displayName, string? language, CancellationToken ct);
    Task<bool> UpdatePasswordHash(string id, string passwordHash, CancellationToken ct);

    /// <summary>Accounts with a user name, by id after <paramref name="afterId"/>: (id, user name, stored key).</summary>
    Task<IReadOnlyList<(string Id, string UserName, string Key)>> UserNamesAfter(string afterId, int count, CancellationToken ct);

    /// <summary>Stores a user name's comparison key anew; <see cref="StoreConflictException"/> when another account holds it.</summary>
    Task SetUserNameKey(string id, string key, CancellationToken ct);

    /// <summary>The key user names are compared by: without regard to case, compatibility forms and invisible characters.</summary>
    static string UserNameKey(string userName) => Accounts.PlayerTexts.Key(userName);
}
