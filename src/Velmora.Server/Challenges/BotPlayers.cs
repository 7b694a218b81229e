using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>
/// The bots that join open battles nobody else joins, so that one person can always play. Each is an account
/// without any way to sign in (no user name, no device), so nobody can act as one. A bot knows each topic to its
/// own degree and answers at a human pace.
/// </summary>
public sealed class BotPlayers(IStore store, TimeProvider time)
{
    public static readonly IReadOnlyList<(string Id, string Name)> All =
    [
        ("bot-ada", "Ada"), ("bot-kit", "Kit"), ("bot-max", "Max"),
    ];

    private static readonly IReadOnlySet<string> Ids = All.Select(b => b.Id).ToHashSet();
    private int ensured;

    public static IReadOnlyCollection<string> BotIds => [.. Ids];

    public static bool IsBot(string? playerId) => playerId is not null && Ids.Contains(playerId);

    /// <summary>The bot for a battle: always the same one for the same battle, whichever node asks.</summary>
    public static string For(string challengeId) => All[(int)(StableHash(challengeId) % (uint)All.Count)].Id;

    /// <summary>How likely the bot answers a question of the topic right: between 45 and 84 in a hundred.</summary>
    public static double SkillIn(string botId, string topicId) => 0.45 + StableHash(botId + "/" + topicId) % 40 / 100.0;

    /// <summary>Creates the bots' accounts once (a no-op when another node or an earlier start did).</summary>
    public async Task Ensure(CancellationToken ct)
    {
        if (Volatile.Read(ref ensured) == 1) return;
        foreach (var (id, name) in All)
        {
            for (var attempt = 0; await store.Accounts.FindById(id, ct) is null; attempt++)
            {
                var account = new AccountRecord
                {
                    Id = id, DisplayName = name, PromoCode = PromoCodes.New(), CreatedAt = time.GetUtcNow().ToUnixTimeMilliseconds(),
                };
                var data = new JsonObject { ["bot"] = true, [PlayerDataKeys.EquippedPowerUps] = new JsonArray() };
                try
                {
                    await store.Accounts.Create(account, data.ToJsonString(), ct);
                }
                catch (StoreConflictException) when (attempt < 10)
                {
                    // the bot was created meanwhile, or its random promo code was taken: look again
                }
            }
        }
        Volatile.Write(ref ensured, 1);
    }

    /// <summary>The bot's answers to a served round: right by its skill in the topic, with a human share of the clock left.</summary>
    public static JsonArray Answers(string botId, ServedRound round, Random random) =>
        new(round.Questions.Select(q =>
        {
            var right = random.NextDouble() < SkillIn(botId, round.TopicId);
            var wrong = q.AnswerIds.Where(a => a != q.CorrectAnswerId).ToList();
            var chosen = right || wrong.Count == 0 ? q.CorrectAnswerId : wrong[random.Next(wrong.Count)];
            return (JsonNode)new JsonObject
            {
                ["questionId"] = q.Id,
                ["answerId"] = chosen,
                ["score"] = 0,
                ["elapsedTime"] = Math.Round(q.AnswerTime * (0.2 + 0.65 * random.NextDouble()), 2),
                ["usedPowerup"] = "",
            };
        }).ToArray());

    // FNV-1a: string hashes of .NET differ between processes, and every node must pick the same bot
    private static uint StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text) hash = (hash ^ c) * 16777619u;
        return hash;
    }
}
