/*
 * Answers with constant languages and a remote config built in memory, so no content folder is
 * needed; only the share message depends on the language asked for.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Content;

namespace Velmora.Server.Tests.Support;

/// <summary>A small fixed content for tests of transport, accounts and rules that do not read content.</summary>
public sealed class TestContent : IGameContent
{
    public IReadOnlyList<string> Languages { get; } = ["en", "de"];
    public string DefaultLanguage => "en";
    public string Source => "test content";

    /// <summary>
    /// Builds a new tree on each call, since a JsonNode can have only one parent. Only exactly "de"
    /// gets the German text; null or "DE" gets English.
    /// </summary>
    public JsonObject RemoteConfigFor(string? language) => new()
    {
        ["maxOpenChallenges"] = 10,
        ["challengeForfeitTimeInHours"] = 48,
        ["leaderboards"] = new JsonObject { ["defaultLeaderboardShortCode"] = "PlayersOverall", ["configurations"] = new JsonArray() },
        ["powerUps"] = new JsonObject { ["types"] = Json.Strings("FiftyFifty", "Freeze") },
        ["inviteOthersShareMessage"] = new JsonObject
        {
            ["messageText"] = language == "de" ? "Spiel mit! Code: {{promo_code}}" : "Play with me! Code: {{promo_code}}",
        },
    };
}
