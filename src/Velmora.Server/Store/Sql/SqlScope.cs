/*
 * Builds the full set of stores over one SqlSession, so calls made through them run where that
 * session runs: each on a connection of its own, or together in one transaction. SqlStore holds
 * one scope over a session without a connection for its own properties, and a new scope is made
 * for each transaction attempt.
 */
namespace Velmora.Server.Store.Sql;

/// <summary>
/// A scope over a transaction is usable only until that transaction ends, so work must not keep its
/// stores after returning.
/// </summary>
internal sealed class SqlScope(SqlSession session) : IStoreScope
{
    public IAccountStore Accounts { get; } = new SqlAccountStore(session);
    public ITokenStore Tokens { get; } = new SqlTokenStore(session);
    public IPlayerDataStore PlayerData { get; } = new SqlPlayerDataStore(session);
    public IServiceFlagStore Flags { get; } = new SqlServiceFlagStore(session);
    public IQuestionImportStore QuestionImports { get; } = new SqlQuestionImportStore(session);
    public IQuestionReviewStore QuestionReviews { get; } = new SqlQuestionReviewStore(session);
    public IChallengeStore Challenges { get; } = new SqlChallengeStore(session);
    public IBattleHistoryStore BattleHistory { get; } = new SqlBattleHistoryStore(session);
    public IUploadStore Uploads { get; } = new SqlUploadStore(session);
    public ILeaderboardStore Leaderboards { get; } = new SqlLeaderboardStore(session);
    public IPushRegistrationStore PushRegistrations { get; } = new SqlPushRegistrationStore(session);
    public IDeveloperMessageStore DeveloperMessages { get; } = new SqlDeveloperMessageStore(session);
    public IAnalyticsStore Analytics { get; } = new SqlAnalyticsStore(session);
    public ILimitStore Limits { get; } = new SqlLimitStore(session);
    public IKeptNoticeStore Notices { get; } = new SqlKeptNoticeStore(session);
    public IPushedMessageStore PushedMessages { get; } = new SqlPushedMessageStore(session);
}
