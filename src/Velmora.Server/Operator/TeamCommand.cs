/*
 * Shows and changes the teams players belong to, for one player or from a file. The outer Run
 * separates settings from words, opens the store and hands over to the inner Run, which works on
 * any open store. There, set and clear share one path, clear being an assignment of no teams,
 * while import has its own. Exit code 1 means the store, file or player was not available, 2 that
 * the input was wrong.
 */
using Velmora.Server.Leaderboards;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// "teams set PLAYER T1 [T2 [T3]]", "teams clear PLAYER", "teams show PLAYER" and "teams import FILE": the players'
/// teams at the three levels, by player id or user name. An import checks every line first and writes nothing
/// while one of them is wrong, so a file is taken whole or not at all.
/// </summary>
internal static class TeamCommand
{
    public const string Usage =
        "       velmora-server teams set PLAYER T1 [T2 [T3]]              a player's teams (id or user name)\n" +
        "       velmora-server teams clear PLAYER | show PLAYER\n" +
        "       velmora-server teams import FILE                         one line per player: PLAYER T1 [T2 [T3]]\n";

    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        // Settings are recognised by their leading dashes alone, so they may stand anywhere among
        // the words.
        var settingArgs = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var words = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (!IsCommand(words))
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        if (OperatorCommands.SettingsOrReport(settingArgs, error) is not { } settings) return 2;
        await using var store = await OperatorCommands.OpenStoreOrReport(settings, error);
        if (store is null) return 1;
        return await Run(store, words, output, error, CancellationToken.None);
    }

    /// <summary>
    /// With three levels, set takes three to five words: the command, the player and one to three
    /// teams. Removing all teams is left to clear.
    /// </summary>
    private static bool IsCommand(string[] words) => words switch
    {
        ["set", _, _, ..] => words.Length <= 2 + TeamAssignments.Levels,
        ["clear", _] or ["show", _] or ["import", _] => true,
        _ => false,
    };

    /// <summary>
    /// The caller owns the store and disposes of it. The words are checked again because this
    /// overload can be called without the outer one.
    /// </summary>
    internal static async Task<int> Run(IStore store, string[] words, TextWriter output, TextWriter error, CancellationToken ct)
    {
        if (!IsCommand(words))
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        // Has to come before the player lookup, since the second word is a path here.
        if (words[0] == "import") return await Import(store, words[1], output, error, ct);

        var account = await Find(store, words[1], ct);
        if (account is null)
        {
            error.WriteLine($"velmora: no player with the id or user name '{words[1]}'");
            return 1;
        }
        if (words[0] == "show")
        {
            // Uses the id of the account found, as the operator may have typed a user name.
            var teams = (await store.Leaderboards.TeamsOf(account.Id, ct)).Ids;
            output.WriteLine($"{account.Id} ({account.DisplayName}): {(teams.Count == 0 ? "no teams" : string.Join(' ', teams))}");
            return 0;
        }
        // "set anna A B" gives A and B; clear gives an empty array, which Assign receives like any
        // other list.
        var teamIds = words[0] == "set" ? words[2..] : [];
        if (TeamAssignments.Problem(teamIds) is { } problem)
        {
            error.WriteLine($"velmora: {problem}");
            return 2;
        }
        await TeamAssignments.Assign(store, account.Id, teamIds, ct);
        output.WriteLine($"{account.Id} ({account.DisplayName}): {(teamIds.Length == 0 ? "no teams" : string.Join(' ', teamIds))}");
        return 0;
    }

    private static async Task<int> Import(IStore store, string path, TextWriter output, TextWriter error, CancellationToken ct)
    {
        string[] lines;
        try
        {
            // Only I/O and access failures become a message; a cancellation passes through to the
            // caller.
            lines = await File.ReadAllLinesAsync(path, ct);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"velmora: cannot read {path}: {e.Message}");
            return 1;
        }

        // The loop fills these without writing to the store. The dictionary maps an account id to
        // the line it was first accepted on, counted from 1.
        var assignments = new List<(string PlayerId, string[] Teams)>();
        var faults = new List<string>();
        var seen = new Dictionary<string, int>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // Skipped lines still count in i, so reported line numbers match those in an editor.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Separators may be mixed: "anna, A;B" gives anna, A, B. Empty fields hold no place,
            // so "anna,,B" makes B the first team.
            var fields = line.Split([' ', '\t', ',', ';'], StringSplitOptions.RemoveEmptyEntries);
            var where = $"{path}:{i + 1}";
            // With three levels, two to four fields are valid. Other lines are not examined
            // further.
            if (fields.Length is < 2 or > 1 + TeamAssignments.Levels)
            {
                faults.Add($"{where}: expected PLAYER T1 [T2 [T3]]");
                continue;
            }
            // No continue here: the player is checked as well, so one run can report both
            // problems. The line may still join the assignments, but any fault stops the import
            // before they are used.
            if (TeamAssignments.Problem(fields[1..]) is { } problem) faults.Add($"{where}: {problem}");
            var account = await Find(store, fields[0], ct);
            if (account is null) faults.Add($"{where}: no player with the id or user name '{fields[0]}'");
            else if (seen.TryGetValue(account.Id, out var earlier)) faults.Add($"{where}: the player of line {earlier} again");
            else
            {
                seen[account.Id] = i + 1;
                assignments.Add((account.Id, fields[1..]));
            }
        }
        if (faults.Count > 0)
        {
            foreach (var fault in faults) error.WriteLine($"velmora: {fault}");
            error.WriteLine($"velmora: nothing imported ({faults.Count} faulty line{(faults.Count == 1 ? "" : "s")})");
            return 2;
        }
        // Reached only when no line had a fault.
        foreach (var (playerId, teams) in assignments) await TeamAssignments.Assign(store, playerId, teams, ct);
        output.WriteLine($"teams of {assignments.Count} player{(assignments.Count == 1 ? "" : "s")} set");
        return 0;
    }

    /// <summary>
    /// The id is tried first, so it wins when the same text is also another player's user name.
    /// </summary>
    private static async Task<AccountRecord?> Find(IStore store, string named, CancellationToken ct) =>
        await store.Accounts.FindById(named, ct) ?? await store.Accounts.FindByUserName(named, ct);
}
