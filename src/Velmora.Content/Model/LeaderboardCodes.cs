namespace Velmora.Content.Model;

/// <summary>Leaderboard short codes the client can show: each has a title and a subtitle text, except "GemScore".</summary>
public static class LeaderboardCodes
{
    public static readonly IReadOnlyList<string> Titled =
    [
        "PlayersOverall", "PlayersT1", "PlayersT2", "PlayersT3",
        "T1Overall", "T2Overall", "T3Overall", "T2withinT1", "T3withinT1", "T3withinT2",
    ];

    public const string GemScore = "GemScore";

    public static bool IsKnown(string shortCode) => shortCode == GemScore || Titled.Contains(shortCode);

    /// <summary>Boards ranking teams rather than players; their short code starts with the team tier.</summary>
    public static bool IsTeamBoard(string shortCode) => shortCode.Length > 1 && shortCode[0] == 'T' && char.IsDigit(shortCode[1]);
}
