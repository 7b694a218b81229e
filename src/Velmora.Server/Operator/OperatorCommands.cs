/*
 * Decides whether a command line belongs to the operator, sends it to its command and holds the
 * helpers the commands share for settings and store. Callers ask Handles first and then Run, which
 * relies on a first word being there. Maintenance is carried out here; the other commands live in
 * classes of their own and receive the arguments without the first word. Commands change only the
 * store, and running nodes notice by polling it.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Content.Cli;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// The operator's commands on the service's command line. They read the same settings as the
/// service (appsettings.json, VELMORA_ variables, --Section:Key=value arguments) and act on
/// its store, so a running service picks the change up by itself.
/// </summary>
public static class OperatorCommands
{
    public const string Usage =
        "usage: velmora-server [--urls URL] [--Section:Key=value ...]   run the service\n" +
        "       velmora-server content validate|report|import ...        the content commands (content help)\n" +
        "       velmora-server maintenance on [MESSAGE]                  every request answers MAINTENANCE\n" +
        "       velmora-server maintenance off\n" +
        "       velmora-server maintenance status\n" +
        MessageCommand.Usage +
        AnalyticsCommand.Usage +
        TeamCommand.Usage +
        TokenCommand.Usage +
        "       velmora-server questions import FILE                     serve a questions file without a restart\n" +
        ReportsCommand.Usage +
        SubmissionsCommand.Usage +
        DecisionsCommand.Usage +
        "settings: --Store:DataDirectory=DIR, --Store:Postgres=CONNECTION, or the VELMORA_ environment variables\n" +
        "data: without them, the commands act on the data of the service the game starts ($XDG_DATA_HOME/velmora/embedded, else ~/.local/share/velmora/embedded)";

    /// <summary>
    /// Must be kept in step with the switch in Run: a word missing here is not recognised by
    /// Handles, and a word without a case there just prints the usage.
    /// </summary>
    private static readonly HashSet<string> Commands = ["content", "maintenance", "message", "analytics", "teams", "questions", "tokens", "reports", "submissions", "decisions", "help", "--help", "-h"];

    /// <summary>
    /// The comparison is exact and looks at the first argument alone, so a line starting with
    /// "--urls" or "--Section:Key=value" is left for the service.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && Commands.Contains(args[0]);

    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        switch (args[0])
        {
            // Has to stand before the plain "content" case, which would otherwise take the report
            // too and leave out the service's data.
            case "content" when args is [_, "report", ..]:
                return await ContentReportCommand.Run(args[1..], output, error);
            case "content":
                return ContentCli.Run(args[1..], output, error);
            case "reports":
                return await ReportsCommand.Run(args[1..], output, error);
            case "submissions":
                return await SubmissionsCommand.Run(args[1..], output, error);
            case "decisions":
                return await DecisionsCommand.Run(args[1..], output, error);
            case "maintenance":
                return await Maintenance(args[1..], output, error);
            case "message":
                return await MessageCommand.Run(args[1..], output, error);
            case "analytics":
                return await AnalyticsCommand.Run(args[1..], output, error);
            case "teams":
                return await TeamCommand.Run(args[1..], output, error);
            case "tokens":
                return await TokenCommand.Run(args[1..], output, error);
            case "questions":
                return await QuestionImportCommand.Run(args[1..], output, error);
            // Help words end here, and asking for help is a success, so the usage goes to the
            // normal output with code 0.
            default:
                output.WriteLine(Usage);
                return 0;
        }
    }

    private static async Task<int> Maintenance(string[] args, TextWriter output, TextWriter error)
    {
        // Arguments are sorted by their leading dashes alone, so a setting must be written with
        // "=": in "--Store:DataDirectory DIR" the folder would be taken for a word.
        var settingArgs = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var words = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        // Only "on" may be followed by more words; "off now" prints the usage and changes nothing.
        if (words.Length == 0 || words[0] is not ("on" or "off" or "status") || (words[0] != "on" && words.Length > 1))
        {
            error.WriteLine(Usage);
            return 2;
        }
        if (SettingsOrReport(settingArgs, error) is not { } settings) return 2;
        await using var store = await OpenStoreOrReport(settings, error);
        if (store is null) return 1;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        switch (words[0])
        {
            case "on":
                // The remaining words are joined with spaces, so the text needs no quotes: "on
                // back at noon" stores "back at noon". Without words the message is null, and
                // players get the setting's text, if any.
                var message = words.Length > 1 ? string.Join(' ', words[1..]) : null;
                await MaintenanceSwitch.Set(store, true, message, now, CancellationToken.None);
                output.WriteLine($"maintenance on{(message is null ? "" : $": {message}")} (the service follows within {settings.Maintenance.PollSeconds} s)");
                break;
            case "off":
                // Switching off stores null in place of a record, which the switch reads as not
                // set, so only the setting counts from then on.
                await MaintenanceSwitch.Set(store, false, null, now, CancellationToken.None);
                // The setting alone is enough to keep maintenance on, so the operator is told when
                // switching off has not ended it. This looks at the settings the command was
                // started with.
                output.WriteLine(settings.Maintenance.Enabled
                    ? "maintenance switch off; the setting Maintenance:Enabled still keeps the service in maintenance"
                    : $"maintenance off (the service follows within {settings.Maintenance.PollSeconds} s)");
                break;
            default:
                // Read looks at the store only, which is why the setting is printed beside it; the
                // service is in maintenance when either is on. A stored flag that cannot be parsed
                // shows as on, without a text.
                var (on, text) = await MaintenanceSwitch.Read(store, CancellationToken.None);
                output.WriteLine($"operator switch: {(on ? "on" : "off")}{(text is null ? "" : $" ({text})")}; setting Maintenance:Enabled: {settings.Maintenance.Enabled}");
                break;
        }
        return 0;
    }

    /// <summary>The settings an operator command runs with; a bad one is reported on the error stream and gives null.</summary>
    internal static ServerSettings? SettingsOrReport(string[] settingArgs, TextWriter error)
    {
        // Only a settings error becomes a line and a null; anything else thrown while loading goes
        // on to the caller.
        try
        {
            return LoadSettings(settingArgs);
        }
        catch (SettingsException e)
        {
            error.WriteLine($"velmora: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The store an operator command acts on, or null (with one line on the error stream) when there is none to act
    /// on: a command never creates a database, so that a mistyped setting cannot send it to a new, empty one.
    /// </summary>
    internal static async Task<IStore?> OpenStoreOrReport(ServerSettings settings, TextWriter error)
    {
        // Only the file database can be checked beforehand. With Postgres configured the check is
        // skipped, and a server out of reach shows up as an exception from Open below.
        if (string.IsNullOrWhiteSpace(settings.Store.Postgres))
        {
            // The full path is worked out so that the message names the exact place looked at,
            // even if the setting was a relative folder.
            var file = Path.GetFullPath(Path.Combine(settings.Store.EffectiveDataDirectory, StoreFactory.SqliteFileName));
            if (!File.Exists(file))
            {
                error.WriteLine($"velmora: there is no service data at {file}; start the service (or the game) once, or name the folder " +
                                "it uses with --Store:DataDirectory=DIR");
                return null;
            }
        }
        // Failures expected of a database, file or network become one line and a null; other
        // exceptions are left to surface. Callers answer a null with exit code 1 and otherwise own
        // the store and dispose it.
        try
        {
            // The null logger keeps the store's log lines out of the command's output.
            return await StoreFactory.Open(settings.Store, NullLoggerFactory.Instance, CancellationToken.None);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException
                                      or System.Net.Sockets.SocketException or TimeoutException or InvalidOperationException)
        {
            error.WriteLine($"velmora: the service's data cannot be opened ({VelmoraServer.DataLocation(settings.Store)}): {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Later sources win: an argument overrides an environment variable, which overrides
    /// appsettings.json. The base path is the program's own folder, so the result does not depend
    /// on where the operator's shell stands, and a missing file is accepted.
    /// </summary>
    internal static ServerSettings LoadSettings(string[] settingArgs) =>
        ServerSettings.Load(new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables(VelmoraServer.EnvironmentPrefix)
            .AddCommandLine(settingArgs)
            .Build());
}
