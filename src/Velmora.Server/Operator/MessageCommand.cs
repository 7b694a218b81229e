/*
 * Turns a command line into one outbox record, addressed to one player or, with a null PlayerId,
 * to everyone. It checks the words first, then opens the store, resolves the player, checks the
 * message and only then queues it, so a failure at any step leaves nothing queued. Delivery is not
 * awaited: success means the record was stored, not that anyone saw it.
 */
using Velmora.Server.Notifications;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// "message all TITLE BODY [--blocking] [--urgent]" and "message player PLAYER TITLE BODY [...]": an in-game alert
/// for everyone online or for one player (by id or user name). The command writes it to the store's outbox; every
/// node of the service delivers it to its sessions within Notifications:PollSeconds.
/// </summary>
internal static class MessageCommand
{
    public const string Usage =
        "       velmora-server message all TITLE BODY [--blocking] [--urgent]      an alert for everyone online\n" +
        "       velmora-server message player PLAYER TITLE BODY [--blocking] [--urgent]   for one player (id or user name)\n";

    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        var blocking = args.Contains("--blocking");
        var urgent = args.Contains("--urgent");
        // The command's own two flags are kept from the settings arguments; what remains with
        // leading dashes goes to the configuration.
        var settingArgs = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a is not ("--blocking" or "--urgent")).ToArray();
        var words = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        // The patterns fix the number of words, so a title or body with spaces must be quoted in
        // the shell: an unquoted one yields too many words and prints the usage.
        var forAll = words is ["all", _, _];
        if (!forAll && words is not ["player", _, _, _])
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        if (OperatorCommands.SettingsOrReport(settingArgs, error) is not { } settings) return 2;

        await using var store = await OperatorCommands.OpenStoreOrReport(settings, error);
        if (store is null) return 1;
        string? playerId = null;
        if (!forAll)
        {
            var named = words[1];
            // The id is tried first, so if a word is one player's id and another's user name, the
            // player with that id gets the message.
            var account = await store.Accounts.FindById(named, CancellationToken.None)
                          ?? await store.Accounts.FindByUserName(named, CancellationToken.None);
            if (account is null)
            {
                error.WriteLine($"velmora: no player with the id or user name '{named}'");
                return 1;
            }
            playerId = account.Id;
        }
        // Both forms end in TITLE BODY, so counting from the end serves both: in "player ann Hello
        // Welcome" words[^2] is "Hello" and words[^1] is "Welcome".
        var message = new DeveloperMessageRecord
        {
            PlayerId = playerId, Title = words[^2], Body = words[^1], IsBlocking = blocking, IsUrgent = urgent,
            CreatedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        // A message that breaks the rules is refused before it is queued, with code 2 as for a
        // wrong command line.
        if (DeveloperMessages.Problem(message) is { } problem)
        {
            error.WriteLine($"velmora: cannot send: {problem}");
            return 2;
        }
        var id = await DeveloperMessages.Queue(store, message, CancellationToken.None);
        output.WriteLine($"message {id} queued for {(playerId is null ? "everyone online" : $"player {playerId} (if online)")}; " +
                         "the service delivers it within Notifications:PollSeconds (2 s unless set)");
        return 0;
    }
}
