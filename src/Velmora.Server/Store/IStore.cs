namespace Velmora.Server.Store;

/// <summary>
/// The service's durable state. Each part of the game has its own store (accounts, tokens,
/// player data, service flags; challenges, leaderboards and files join them the same way).
/// Calls on these properties commit one statement each; <see cref="InTransaction{T}"/> runs
/// several as one unit.
/// </summary>
public interface IStore : IStoreScope, IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Kind { get; }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits when it returns; an exception
    /// rolls everything back. A transient failure of the database (busy, serialisation) runs the
    /// whole work again, so the work must do nothing but store calls and pure computation.
    /// </summary>
    Task<T> InTransaction<T>(Func<IStoreScope, CancellationToken, Task<T>> work, CancellationToken ct);

    /// <summary>
    /// Whether writers that wait share one durable commit (SQLite's group commit): a lone write is then cheaper inside
    /// <see cref="InTransaction{T}"/> than on its own. Elsewhere a single statement commits on its own in one round trip.
    /// </summary>
    bool SharesCommits { get; }

    /// <summary>A cheap round trip to the database (for /healthz).</summary>
    Task Ping(CancellationToken ct);
}

/// <summary>The parts of the store, either committing each call or bound to one transaction.</summary>
public interface IStoreScope
{
    IAccountStore Accounts { get; }
    ITokenStore Tokens { get; }
    IPlayerDataStore PlayerData { get; }
    IServiceFlagStore Flags { get; }
    IChallengeStore Challenges { get; }
    IBattleHistoryStore BattleHistory { get; }
    IUploadStore Uploads { get; }
    /// <summary>Leaderboards, the players' teams and the round XP already claimed.</summary>
    ILeaderboardStore Leaderboards { get; }
    IPushRegistrationStore PushRegistrations { get; }
    IDeveloperMessageStore DeveloperMessages { get; }
    IAnalyticsStore Analytics { get; }

    /// <summary>Questions files imported by an operator into the running service.</summary>
    IQuestionImportStore QuestionImports { get; }

    /// <summary>Players' reports and submissions of questions, and the operators' decisions.</summary>
    IQuestionReviewStore QuestionReviews { get; }

    /// <summary>What limits on players and addresses count, for every node at once.</summary>
    ILimitStore Limits { get; }

    /// <summary>The turn reminders and forfeit warnings a player has not received yet.</summary>
    IKeptNoticeStore Notices { get; }

    /// <summary>Pushed messages on their way to the other nodes (PostgreSQL).</summary>
    IPushedMessageStore PushedMessages { get; }
}

/// <summary>A unique key was taken (user name, device id, promo code): the row was not written.</summary>
public sealed class StoreConflictException(string message, Exception inner) : Exception(message, inner);
