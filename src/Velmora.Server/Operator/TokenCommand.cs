using Velmora.Server.Accounts;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// "tokens revoke PLAYER" and "tokens revoke-all --yes": ends sign-ins. The tokens are revoked in the store (a
/// token resume fails from then on) and the revocation is announced to every node, which signs out the
/// sessions holding them within Maintenance:PollSeconds. A signed-out client signs in again by name and
/// password or by device, as after an expired token.
/// </summary>
internal static class TokenCommand
{
    public const string Confirm = "--yes";

    public const string Usage =
        "       velmora-server tokens revoke PLAYER                      sign a player out everywhere (id or user name)\n" +
        "       velmora-server tokens revoke-all --yes                   sign everyone out\n";

    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        var settingArgs = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a != Confirm).ToArray();
        var words = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (!IsCommand(words))
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        if (OperatorCommands.SettingsOrReport(settingArgs, error) is not { } settings) return 2;
        await using var store = await OperatorCommands.OpenStoreOrReport(settings, error);
        if (store is null) return 1;
        return await Run(store, settings, words, args.Contains(Confirm), TimeProvider.System, output, error, CancellationToken.None);
    }

    private static bool IsCommand(string[] words) => words is ["revoke", _] or ["revoke-all"];

    internal static async Task<int> Run(IStore store, ServerSettings settings, string[] words, bool confirmed, TimeProvider time,
        TextWriter output, TextWriter error, CancellationToken ct)
    {
        if (!IsCommand(words))
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        var tokens = new TokenService(store, settings.Accounts, time);
        var within = $"every node signs out their sessions within {settings.Maintenance.PollSeconds} s (Maintenance:PollSeconds)";
        if (words[0] == "revoke-all")
        {
            if (!confirmed)
            {
                error.WriteLine($"velmora: this signs out every player; run it again with {Confirm} to do it");
                return 2;
            }
            var all = await tokens.RevokeEveryone(ct);
            await TokenRevocations.Announce(store, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
            output.WriteLine($"revoked {Tokens(all)} of every player; {within}");
            return 0;
        }

        var named = words[1];
        var account = await store.Accounts.FindById(named, ct) ?? await store.Accounts.FindByUserName(named, ct);
        if (account is null)
        {
            error.WriteLine($"velmora: no player with the id or user name '{named}'");
            return 1;
        }
        var revoked = await tokens.RevokeAll(account.Id, ct);
        // announced even when none was left to revoke: a node may still hold a session of a token revoked before
        await TokenRevocations.Announce(store, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        output.WriteLine($"revoked {Tokens(revoked)} of player {account.Id} ({account.DisplayName}); {within}");
        return 0;
    }

    private static string Tokens(int count) => count == 1 ? "1 token" : $"{count} tokens";
}
