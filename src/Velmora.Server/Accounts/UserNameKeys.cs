using Microsoft.Extensions.Logging;
using Velmora.Server.Store;

namespace Velmora.Server.Accounts;

/// <summary>
/// Brings the stored comparison keys of user names to the current rule (<see cref="PlayerTexts.Key"/>) once per
/// database, so that a name made before the rule changed still signs in. A name whose new key another account
/// holds already keeps its old key (and is named in the log): both players keep signing in as before.
/// </summary>
internal static class UserNameKeys
{
    private const string FlagName = "user-name-keys";
    private const string Current = "2";
    private const int Batch = 500;

    public static async Task Update(IStore store, TimeProvider time, ILogger logger, CancellationToken ct)
    {
        if (await store.Flags.Get(FlagName, ct) == Current) return;
        var after = "";
        var changed = 0;
        while (true)
        {
            var names = await store.Accounts.UserNamesAfter(after, Batch, ct);
            foreach (var (id, userName, key) in names)
            {
                var wanted = IAccountStore.UserNameKey(userName);
                if (wanted == key) continue;
                try
                {
                    await store.Accounts.SetUserNameKey(id, wanted, ct);
                    changed++;
                }
                catch (StoreConflictException)
                {
                    logger.LogWarning("the user name of account {Account} compares equal to another account's; it keeps its old comparison", id);
                }
            }
            if (names.Count < Batch) break;
            after = names[^1].Id;
        }
        await store.Flags.Set(FlagName, Current, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        if (changed > 0) logger.LogInformation("user names compared by the current rule: {Count} updated", changed);
    }
}
