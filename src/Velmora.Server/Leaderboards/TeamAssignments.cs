using System.Text.Json.Nodes;
using Velmora.Server.Store;

namespace Velmora.Server.Leaderboards;

/// <summary>
/// The operator's assignment of a player's teams: "myTeamIds" in the player data (what the client reads), the
/// team table the boards are kept by, and the boards themselves, all in one transaction.
/// </summary>
public static class TeamAssignments
{
    public const string MyTeamIds = "myTeamIds";
    public const int Levels = 3;

    /// <summary>Why a list of team ids cannot be a player's teams; null when it can.</summary>
    public static string? Problem(IReadOnlyList<string> teamIds) =>
        teamIds.Count > Levels ? $"at most {Levels} team ids (T1, T2, T3)"
        : teamIds.FirstOrDefault(t => !BoardCode.IsPartitionValue(t)) is { } bad
            ? $"team id \"{bad}\": 1 to 64 letters, digits, '-' or '_'"
            : null;

    public static PlayerTeams From(IReadOnlyList<string> teamIds) =>
        new(teamIds.ElementAtOrDefault(0), teamIds.ElementAtOrDefault(1), teamIds.ElementAtOrDefault(2));

    /// <summary>Gives the player these teams (none: the player leaves every team); false when there is no such player.</summary>
    public static Task<bool> Assign(IStore store, string playerId, IReadOnlyList<string> teamIds, CancellationToken ct)
    {
        if (Problem(teamIds) is { } problem) throw new ArgumentException(problem, nameof(teamIds));
        var after = From(teamIds);
        return store.InTransaction(async (scope, tct) =>
        {
            var written = await scope.PlayerData.Update(playerId, data =>
            {
                if (teamIds.Count == 0) data.Remove(MyTeamIds);
                else data[MyTeamIds] = new JsonArray(teamIds.Select(t => (JsonNode)t).ToArray());
            }, tct);
            if (written is null) return false;
            var before = await scope.Leaderboards.TeamsOf(playerId, tct);
            if (before != after) await BoardMoves.ChangeTeams(scope, playerId, before, after, tct);
            return true;
        }, ct);
    }
}
