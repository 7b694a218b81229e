using System.Data.Common;

namespace Velmora.Server.Store.Sql;

/// <summary>
/// Where a store call runs: on a connection of its own that commits at once, or on the
/// connection and transaction of an <see cref="IStore.InTransaction{T}"/>.
/// </summary>
internal sealed class SqlSession
{
    private readonly SqlStore store;
    private readonly DbConnection? connection;
    private readonly DbTransaction? transaction;

    public SqlSession(SqlStore store, DbConnection? connection = null, DbTransaction? transaction = null)
    {
        this.store = store;
        this.connection = connection;
        this.transaction = transaction;
    }

    public SqlDialect Dialect => store.Dialect;

    public async Task<T> Run<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken ct)
    {
        try
        {
            if (connection is not null) return await work(connection, transaction);
            await using var own = await store.OpenConnection(ct);
            return await work(own, null);
        }
        catch (Exception e) when (store.Dialect.IsUniqueViolation(e))
        {
            throw new StoreConflictException("a unique key is taken", e);
        }
    }
}
