using System.Runtime.CompilerServices;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Protocol.Messages;
using Velmora.Server.Notifications;
using Velmora.Server.Scheduling;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Reviews;

/// <summary>
/// Hands the notices of decisions to their players as developer messages: every few seconds of the service's clock, to
/// the sessions of this node whose player has notices waiting, so a player who was away when the operator decided hears
/// of it at the next visit. A session that has only just signed in waits for the next tick, so that its client knows who
/// it is before the message arrives.
/// </summary>
internal sealed class DecisionNoticePoller : BackgroundService
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);
    private readonly IStore store;
    private readonly SessionRegistry sessions;
    private readonly NotificationSettings settings;
    private readonly TimeProvider time;
    private readonly ILogger<DecisionNoticePoller> logger;
    // dies with its session, so a node that runs for months keeps no trace of sessions long gone
    private readonly ConditionalWeakTable<GameSession, StrongBox<DateTimeOffset>> signedInAt = new();

    public DecisionNoticePoller(IStore store, SessionRegistry sessions, NotificationSettings settings, TimeProvider time, ILogger<DecisionNoticePoller> logger)
    {
        this.store = store;
        this.sessions = sessions;
        this.settings = settings;
        this.time = time;
        this.logger = logger;
        sessions.SignedIn += (session, _) => signedInAt.AddOrUpdate(session, new StrongBox<DateTimeOffset>(time.GetUtcNow()));
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        ClockTicks.Every(TimeSpan.FromSeconds(settings.PollSeconds), time, runAtStart: false, HandOver,
            e => logger.LogWarning(e, "could not hand over the notices of decisions; trying again at the next tick"), stoppingToken);

    internal async Task HandOver(CancellationToken ct)
    {
        var now = time.GetUtcNow();
        foreach (var player in await store.QuestionReviews.PlayersWithNotices(ct))
        {
            var ready = sessions.SessionsOf(player)
                .Where(s => s.Player?.Id == player && signedInAt.TryGetValue(s, out var at) && now - at.Value >= Settle).ToList();
            if (ready.Count == 0) continue;
            foreach (var notice in await store.QuestionReviews.TakeNotices(player, ct))
            {
                var message = new DeveloperMessageRecord { PlayerId = player, Title = notice.Title, Body = notice.Body, CreatedAt = notice.CreatedAt };
                var reached = 0;
                foreach (var session in ready)
                {
                    try
                    {
                        await session.Send(ScriptMessages.Create(ScriptMessageCodes.DeveloperMessage, DeveloperMessages.AlertData(message)), ct);
                        reached++;
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        logger.LogDebug(e, "a session of player {Player} went away while it was told of a decision", player);
                    }
                }
                // nobody got it after all: it waits for the next visit
                if (reached == 0) await store.QuestionReviews.AddNotice(notice, ct);
            }
        }
    }
}
