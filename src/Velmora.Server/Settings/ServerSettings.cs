using Microsoft.Extensions.Configuration;

namespace Velmora.Server.Settings;

/// <summary>
/// Everything an operator can set, read from appsettings.json and from environment variables
/// with the prefix VELMORA_ (a section's keys joined by a double underscore, e.g.
/// VELMORA_Store__Postgres, VELMORA_Maintenance__Enabled).
/// </summary>
public sealed class ServerSettings
{
    public StoreSettings Store { get; set; } = new();
    public ContentSettings Content { get; set; } = new();
    public MaintenanceSettings Maintenance { get; set; } = new();
    /// <summary>The oldest client version served ("2.1"); older clients are told "UPDATE_NEEDED". Empty: any.</summary>
    public string? MinimumClientVersion { get; set; }
    /// <summary>This node serves the preview stage (the store-review service).</summary>
    public bool Preview { get; set; }
    public LimitSettings Limits { get; set; } = new();
    public AccountSettings Accounts { get; set; } = new();
    public PlayerSettings Players { get; set; } = new();
    public OidcSettings Oidc { get; set; } = new();
    public BotSettings Bots { get; set; } = new();
    public QuestionSettings Questions { get; set; } = new();

    /// <summary>Reads and checks the settings; <see cref="SettingsException"/> names every bad one.</summary>
    public static ServerSettings Load(IConfiguration configuration)
    {
        var settings = SettingsBinding.Bind<ServerSettings>(configuration);
        var problems = SettingsValidation.Problems(settings).ToList();
        if (problems.Count > 0) throw new SettingsException(problems);
        return settings;
    }
}

public sealed class StoreSettings
{
    /// <summary>The folder of the SQLite file; default <see cref="DefaultDataDirectory"/>, the one the desktop game's embedded service uses.</summary>
    public string? DataDirectory { get; set; }
    /// <summary>An Npgsql connection string; when given, PostgreSQL is the store instead of SQLite.</summary>
    public string? Postgres { get; set; }
    /// <summary>SQLite's synchronous mode: FULL (an answered request survives a power cut) or NORMAL.</summary>
    public string SqliteSynchronous { get; set; } = "FULL";
    /// <summary>
    /// PostgreSQL connections one node opens at most for its requests (its push listener and writer take 4 more):
    /// the default leaves room for several nodes within PostgreSQL's default of 100 connections.
    /// </summary>
    public int MaxConnections { get; set; } = 25;
    /// <summary>How long a request waits for a free connection (or for PostgreSQL to accept one) before it is answered with an error.</summary>
    public double ConnectionTimeoutSeconds { get; set; } = 5;

    public string EffectiveDataDirectory => string.IsNullOrWhiteSpace(DataDirectory) ? DefaultDataDirectory : DataDirectory;

    /// <summary>
    /// The service's data folder when none is named: $XDG_DATA_HOME/velmora/embedded, else ~/.local/share/velmora/embedded.
    /// The desktop game's embedded service keeps its data there, so the operator's commands, the service run alone
    /// and the game all find the same data by default.
    /// </summary>
    public static string DefaultDataDirectory
    {
        get
        {
            var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
                data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(data, "velmora", "embedded");
        }
    }

    /// <summary>Where earlier versions of the service kept their data when no folder was named.</summary>
    internal static string EarlierDefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "velmora");
}

public sealed class ContentSettings
{
    /// <summary>The content folder; default the one the build copies beside the program.</summary>
    public string? Directory { get; set; }
}

public sealed class MaintenanceSettings
{
    /// <summary>Puts this node in maintenance regardless of the operator's switch in the store.</summary>
    public bool Enabled { get; set; }
    /// <summary>The text shown to players ("maintenanceMessage"); the operator's command may set its own.</summary>
    public string? Message { get; set; }
    /// <summary>How often a node reads the operator's switch from the store.</summary>
    public double PollSeconds { get; set; } = 2;
}

public sealed class LimitSettings
{
    /// <summary>The largest request frame accepted, in bytes (at most 256 KB).</summary>
    public int MaxFrameBytes { get; set; } = 256 * 1024;
    /// <summary>Requests of one session that may wait for their answers at once; more are refused.</summary>
    public int MaxRequestsInFlight { get; set; } = 32;
    /// <summary>
    /// Seconds one write to a client's socket may wait (a client that stopped reading); past it the
    /// socket is dropped, so that the request or job that wrote to it goes on.
    /// </summary>
    public double SendTimeoutSeconds { get; set; } = 10;
    /// <summary>WebSocket keep-alive pings, in seconds (0: none).</summary>
    public double KeepAliveSeconds { get; set; } = 30;
    /// <summary>
    /// Take the client's address from X-Forwarded-For (behind a TLS-terminating proxy or load
    /// balancer), so that the per-address limits count players, not the proxy. The header is
    /// read only from the proxies of <see cref="KnownProxies"/> and <see cref="KnownNetworks"/>
    /// (none named: a proxy on this machine); a client that reaches the service any other way
    /// keeps its own address whatever it writes in the header.
    /// </summary>
    public bool TrustForwardedHeaders { get; set; }
    /// <summary>Addresses of the proxies whose X-Forwarded-For is read ("10.0.0.5", "2001:db8::7").</summary>
    public List<string> KnownProxies { get; set; } = [];
    /// <summary>Networks of the proxies whose X-Forwarded-For is read ("10.0.0.0/24").</summary>
    public List<string> KnownNetworks { get; set; } = [];
}

public sealed class AccountSettings
{
    public double TokenLifetimeDays { get; set; } = 90;
    /// <summary>PBKDF2 iterations of the password hash.</summary>
    public int PasswordHashIterations { get; set; } = 100_000;
    /// <summary>Failed sign-ins for one user name within <see cref="LockMinutes"/> before it is locked.</summary>
    public int MaxFailedLoginsPerName { get; set; } = 5;
    /// <summary>Failed sign-ins from one address within <see cref="LockMinutes"/> before it is locked.</summary>
    public int MaxFailedLoginsPerAddress { get; set; } = 20;
    public double LockMinutes { get; set; } = 15;
    /// <summary>
    /// Accounts one client network (an IPv4 address, an IPv6 /64) may create within an hour, by registration or
    /// by a new device's sign-in; each costs a password hash and database rows. Counted per node.
    /// </summary>
    public int MaxNewAccountsPerAddressPerHour { get; set; } = 10;
    /// <summary>
    /// The password older clients registered and signed in every name and code account with (the
    /// clients' "defaultAccountPassword"; no secret, every client ships it). Today's clients move
    /// such an account to a password of their own at its next sign-in.
    /// </summary>
    public string DefaultAccountPassword { get; set; } = "";
    /// <summary>
    /// Refuse <see cref="DefaultAccountPassword"/> for signing in, registering and as a new or old
    /// password, once no account uses it any more; accounts still on it can then no longer sign in.
    /// </summary>
    public bool RefuseDefaultAccountPassword { get; set; }

    /// <summary>True when <paramref name="password"/> is the default account password and that is refused.</summary>
    public bool Refuses(string? password) =>
        RefuseDefaultAccountPassword && password is not null && string.Equals(password, DefaultAccountPassword, StringComparison.Ordinal);
}

public sealed class BotSettings
{
    /// <summary>
    /// Bots join the public battles nobody else joins (after game-rules.json's "botJoinAfterSeconds"), so that one person
    /// can always play; off, a battle waits for a person however long it takes.
    /// </summary>
    public bool Enabled { get; set; } = true;
}

public sealed class PlayerSettings
{
    /// <summary>Power-ups a new player has unlocked ("unlockedPowerUps").</summary>
    public List<string> StartingPowerUps { get; set; } = [];
}
