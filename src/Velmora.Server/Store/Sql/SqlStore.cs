using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Logging;
using Velmora.Server.Store.Migrations;

namespace Velmora.Server.Store.Sql;

/// <summary>
/// The store over one SQL database: the SQL is shared by SQLite and PostgreSQL (one schema,
/// parameterised statements through Dapper); the subclasses open connections and transactions.
/// </summary>
internal abstract class SqlStore : IStore
{
    internal const int TransientRetries = 5;
    private readonly SqlScope autoCommit;
    protected ILogger Logger { get; private set; }

    protected SqlStore(SqlDialect dialect, ILogger logger)
    {
        Dialect = dialect;
        Logger = logger;
        autoCommit = new SqlScope(new SqlSession(this));
    }

    public SqlDialect Dialect { get; }

    /// <summary>Logs to the running service's loggers from now on (the store is opened before they exist).</summary>
    internal void LogTo(ILogger logger) => Logger = logger;
    public string Kind => Dialect.Kind;
    public IAccountStore Accounts => autoCommit.Accounts;
    public ITokenStore Tokens => autoCommit.Tokens;
    public IPlayerDataStore PlayerData => autoCommit.PlayerData;
    public IServiceFlagStore Flags => autoCommit.Flags;
    public IQuestionImportStore QuestionImports => autoCommit.QuestionImports;
    public IQuestionReviewStore QuestionReviews => autoCommit.QuestionReviews;
    public IChallengeStore Challenges => autoCommit.Challenges;
    public IBattleHistoryStore BattleHistory => autoCommit.BattleHistory;
    public IUploadStore Uploads => autoCommit.Uploads;
    public ILeaderboardStore Leaderboards => autoCommit.Leaderboards;
    public IPushRegistrationStore PushRegistrations => autoCommit.PushRegistrations;
    public IDeveloperMessageStore DeveloperMessages => autoCommit.DeveloperMessages;
    public IAnalyticsStore Analytics => autoCommit.Analytics;
    public ILimitStore Limits => autoCommit.Limits;
    public IKeptNoticeStore Notices => autoCommit.Notices;
    public IPushedMessageStore PushedMessages => autoCommit.PushedMessages;

    public virtual bool SharesCommits => false;

    public abstract Task<DbConnection> OpenConnection(CancellationToken ct);

    /// <summary>Begins a transaction that takes the write lock at once where the database has one.</summary>
    protected internal abstract Task<DbTransaction> BeginWriteTransaction(DbConnection connection, CancellationToken ct);

    /// <summary>Serialises migrations across processes (an advisory lock, or the transaction's own write lock).</summary>
    protected internal abstract Task LockForMigration(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    public virtual async Task<T> InTransaction<T>(Func<IStoreScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenConnection(ct);
            await using var transaction = await BeginWriteTransaction(connection, ct);
            try
            {
                var result = await work(new SqlScope(new SqlSession(this, connection, transaction)), ct);
                await transaction.CommitAsync(ct);
                return result;
            }
            catch (Exception e) when (attempt < TransientRetries && IsTransient(e))
            {
                Logger.LogDebug(e, "transaction attempt {Attempt} met a transient failure; running it again", attempt);
                await TryRollback(transaction);
                await Task.Delay(TimeSpan.FromMilliseconds(5 * attempt * attempt), ct);
            }
            catch
            {
                await TryRollback(transaction);
                throw;
            }
        }
    }

    internal bool IsTransient(Exception e) => Dialect.IsTransient(e) || e.InnerException is { } inner && Dialect.IsTransient(inner);

    internal static async Task TryRollback(DbTransaction transaction)
    {
        try { await transaction.RollbackAsync(); }
        catch (Exception) { /* the connection may already be gone; its transaction dies with it */ }
    }

    public async Task Ping(CancellationToken ct)
    {
        await using var connection = await OpenConnection(ct);
        await connection.ExecuteScalarAsync<int>(new CommandDefinition("SELECT 1", cancellationToken: ct));
    }

    /// <summary>Brings the schema to the newest version; safe when several nodes start at once.</summary>
    public Task<IReadOnlyList<int>> Migrate(CancellationToken ct) => new Migrator(this, Logger).Apply(ct);

    public abstract ValueTask DisposeAsync();
}
