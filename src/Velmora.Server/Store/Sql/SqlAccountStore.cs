/*
 * Keeps accounts in the accounts table and writes the first player_data row together with a new
 * account. Statements go through session.Run, which hands the callback a connection and a
 * transaction that may be null; passing that transaction on makes the statement part of the
 * caller's unit of work. The lookups by a single value share FindBy. User names are matched
 * through the derived user_name_key column, so a key has to be stored and searched with the same
 * IAccountStore.UserNameKey. UserNamesAfter and SetUserNameKey let a caller walk the named
 * accounts in id order and rewrite those keys.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlAccountStore(SqlSession session) : IAccountStore
{
    /// <summary>
    /// Dapper fills AccountRecord by matching these aliases to its property names, so a renamed
    /// property needs its alias changed too. user_name_key is left out: it serves lookups and is
    /// not part of the record read here.
    /// </summary>
    private const string Columns =
        "id AS Id, user_name AS UserName, display_name AS DisplayName, password_hash AS PasswordHash, " +
        "device_id AS DeviceId, language AS Language, promo_code AS PromoCode, created_at AS CreatedAt";

    public Task Create(AccountRecord account, string playerDataJson, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // the account and its data appear together or not at all
            var own = t is null ? await c.BeginTransactionAsync(ct) : null;
            // Inside a caller's transaction own stays null and the commit is left to that caller;
            // otherwise the transaction opened here is used for both inserts.
            var tx = t ?? own;
            try
            {
                // An account without a user name gets a null key, which the equality test in
                // FindByUserName cannot match.
                await c.ExecuteAsync(new CommandDefinition(
                    """
                    INSERT INTO accounts (id, user_name, user_name_key, display_name, password_hash, device_id, language, promo_code, created_at)
                    VALUES (@Id, @UserName, @UserNameKey, @DisplayName, @PasswordHash, @DeviceId, @Language, @PromoCode, @CreatedAt)
                    """,
                    new
                    {
                        account.Id, account.UserName,
                        UserNameKey = account.UserName is null ? null : IAccountStore.UserNameKey(account.UserName),
                        account.DisplayName, account.PasswordHash, account.DeviceId, account.Language, account.PromoCode, account.CreatedAt,
                    }, tx, cancellationToken: ct));
                // Player data starts at version 1.
                await c.ExecuteAsync(new CommandDefinition(
                    "INSERT INTO player_data (player_id, data, version) VALUES (@Id, @Data, 1)",
                    new { account.Id, Data = playerDataJson }, tx, cancellationToken: ct));
                if (own is not null) await own.CommitAsync(ct);
            }
            finally
            {
                // If either insert throws, the commit is skipped and disposing the open
                // transaction rolls back what was written.
                if (own is not null) await own.DisposeAsync();
            }
            // The number is unused, since Create exposes only a plain Task.
            return 0;
        }, ct);

    /// <summary>
    /// FindBy yields null when no row matches and throws when more than one does.
    /// </summary>
    public Task<AccountRecord?> FindById(string id, CancellationToken ct) => FindBy("id", id, ct);

    /// <summary>
    /// The name is turned into its key first, so two spellings with the same key find the same
    /// account.
    /// </summary>
    public Task<AccountRecord?> FindByUserName(string userName, CancellationToken ct) =>
        FindBy("user_name_key", IAccountStore.UserNameKey(userName), ct);

    public Task<AccountRecord?> FindByDeviceId(string deviceId, CancellationToken ct) => FindBy("device_id", deviceId, ct);

    public Task<AccountRecord?> FindByPromoCode(string promoCode, CancellationToken ct) => FindBy("promo_code", promoCode, ct);

    // the column names come from this class only, never from a caller
    private Task<AccountRecord?> FindBy(string column, string value, CancellationToken ct) =>
        session.Run((c, t) => c.QuerySingleOrDefaultAsync<AccountRecord>(new CommandDefinition(
            $"SELECT {Columns} FROM accounts WHERE {column} = @value", new { value }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// An empty list is answered without a query. Rows come back in no fixed order and unknown ids
    /// are simply absent, so callers must match results by Id, not by position.
    /// </summary>
    public Task<IReadOnlyList<AccountRecord>> FindByIds(IReadOnlyCollection<string> ids, CancellationToken ct) =>
        ids.Count == 0
            ? Task.FromResult<IReadOnlyList<AccountRecord>>([])
            : session.Run(async (c, t) => (IReadOnlyList<AccountRecord>)(await c.QueryAsync<AccountRecord>(new CommandDefinition(
                $"SELECT {Columns} FROM accounts WHERE {session.Dialect.IsOneOf("id", "@ids")}", new { ids = ids.ToArray() }, t, cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// COALESCE keeps the stored value where the argument is null: a new display name with a null
    /// language changes the name only. Null therefore cannot clear a field. The result is false
    /// when no account has the id.
    /// </summary>
    public Task<bool> UpdateDetails(string id, string? displayName, string? language, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            """
            UPDATE accounts SET display_name = COALESCE(@displayName, display_name), language = COALESCE(@language, language)
            WHERE id = @id
            """, new { id, displayName, language }, t, cancellationToken: ct)) == 1, ct);

    /// <summary>
    /// Pages by id instead of offset: pass the last Id of one page as afterId for the next, and
    /// stop at an empty page. Dapper fills the tuple by column position, so the SELECT order must
    /// stay id, name, key.
    /// </summary>
    public Task<IReadOnlyList<(string Id, string UserName, string Key)>> UserNamesAfter(string afterId, int count, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<(string, string, string)>)(await c.QueryAsync<(string, string, string)>(new CommandDefinition(
            """
            SELECT id, user_name, user_name_key FROM accounts WHERE user_name IS NOT NULL AND id > @afterId ORDER BY id LIMIT @count
            """, new { afterId, count }, t, cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// Stores the key as given, so it must come from IAccountStore.UserNameKey or the name lookup
    /// will miss the account. An unknown id changes nothing and is not reported.
    /// </summary>
    public Task SetUserNameKey(string id, string key, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "UPDATE accounts SET user_name_key = @key WHERE id = @id", new { id, key }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// True means that a row with this id was updated; false means there is no such account.
    /// </summary>
    public Task<bool> UpdatePasswordHash(string id, string passwordHash, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            "UPDATE accounts SET password_hash = @passwordHash WHERE id = @id",
            new { id, passwordHash }, t, cancellationToken: ct)) == 1, ct);
}
