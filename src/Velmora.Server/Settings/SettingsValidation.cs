/*
 * Checks bound settings and yields a line of text for each value that is out of range, malformed
 * or at odds with another. A finding does not stop the later checks, so ServerSettings.Load can
 * put them all into one SettingsException. The OIDC and question settings bring their own checks,
 * whose lines are passed on last. Named folders and key files are looked up on disk, so the
 * outcome also depends on the machine.
 */
using Npgsql;

namespace Velmora.Server.Settings;

internal static class SettingsValidation
{
    /// <summary>
    /// Runs lazily: nothing is checked until the caller enumerates, as Load does with ToList. NaN
    /// passes the range patterns, being neither below nor above a bound; SettingsBinding.Bind has
    /// to reject it first.
    /// </summary>
    public static IEnumerable<string> Problems(ServerSettings s)
    {
        if (s.Limits.MaxFrameBytes is < 1024 or > 256 * 1024)
            yield return $"Limits:MaxFrameBytes must lie between 1024 and 262144 bytes (is {s.Limits.MaxFrameBytes})";
        if (s.Limits.MaxRequestsInFlight is < 1 or > 1024)
            yield return $"Limits:MaxRequestsInFlight must lie between 1 and 1024 (is {s.Limits.MaxRequestsInFlight})";
        if (s.Limits.SendTimeoutSeconds is < 0.1 or > 600)
            yield return $"Limits:SendTimeoutSeconds must lie between 0.1 and 600 (is {s.Limits.SendTimeoutSeconds})";
        if (s.Limits.KeepAliveSeconds is < 0 or > 3600)
            yield return $"Limits:KeepAliveSeconds must lie between 0 and 3600 (is {s.Limits.KeepAliveSeconds})";
        // The index completes the configuration key, so a bad second entry is reported as
        // Limits:KnownProxies:1.
        foreach (var (proxy, i) in s.Limits.KnownProxies.Select((p, i) => (p, i)))
            if (!System.Net.IPAddress.TryParse(proxy, out _))
                yield return $"Limits:KnownProxies:{i} is no IP address (is '{proxy}')";
        foreach (var (network, i) in s.Limits.KnownNetworks.Select((n, i) => (n, i)))
            if (!System.Net.IPNetwork.TryParse(network, out _))
                yield return $"Limits:KnownNetworks:{i} is no network such as 10.0.0.0/24 (is '{network}')";
        // Zero is refused but fractions pass: 0.5 gives twelve hours.
        if (s.Accounts.TokenLifetimeDays is <= 0 or > 3650)
            yield return $"Accounts:TokenLifetimeDays must lie above 0 and at most 3650 (is {s.Accounts.TokenLifetimeDays})";
        if (s.Accounts.PasswordHashIterations is < 1000 or > 10_000_000)
            yield return $"Accounts:PasswordHashIterations must lie between 1000 and 10000000 (is {s.Accounts.PasswordHashIterations})";
        if (s.Accounts.MaxFailedLoginsPerName < 1)
            yield return $"Accounts:MaxFailedLoginsPerName must be at least 1 (is {s.Accounts.MaxFailedLoginsPerName})";
        if (s.Accounts.MaxFailedLoginsPerAddress < 1)
            yield return $"Accounts:MaxFailedLoginsPerAddress must be at least 1 (is {s.Accounts.MaxFailedLoginsPerAddress})";
        // The upper bound is 10080 minutes.
        if (s.Accounts.LockMinutes is <= 0 or > 7 * 24 * 60)
            yield return $"Accounts:LockMinutes must lie above 0 and at most a week (is {s.Accounts.LockMinutes})";
        if (s.Accounts.MaxNewAccountsPerAddressPerHour < 1)
            yield return $"Accounts:MaxNewAccountsPerAddressPerHour must be at least 1 (is {s.Accounts.MaxNewAccountsPerAddressPerHour})";
        // AccountSettings.Refuses compares with DefaultAccountPassword, so the switch needs that
        // password to be set.
        if (s.Accounts.RefuseDefaultAccountPassword && string.IsNullOrEmpty(s.Accounts.DefaultAccountPassword))
            yield return "Accounts:RefuseDefaultAccountPassword needs Accounts:DefaultAccountPassword, the password to refuse";
        if (s.Maintenance.PollSeconds is < 0.05 or > 3600)
            yield return $"Maintenance:PollSeconds must lie between 0.05 and 3600 (is {s.Maintenance.PollSeconds})";
        // Blank means any version is served. ClientVersion's own parser decides, so "2.1-beta"
        // passes and counts as 2.1.
        if (!string.IsNullOrWhiteSpace(s.MinimumClientVersion) && !ClientVersion.TryParse(s.MinimumClientVersion, out _))
            yield return $"MinimumClientVersion must be a version of numbers and dots such as 2.1 (is '{s.MinimumClientVersion}')";
        // The match is exact and case-sensitive: "full" is refused.
        if (s.Store.SqliteSynchronous is not ("FULL" or "NORMAL" or "EXTRA"))
            yield return $"Store:SqliteSynchronous must be FULL, NORMAL or EXTRA (is '{s.Store.SqliteSynchronous}')";
        if (s.Store.MaxConnections is < 1 or > 1000)
            yield return $"Store:MaxConnections must lie between 1 and 1000 (is {s.Store.MaxConnections})";
        if (s.Store.ConnectionTimeoutSeconds is < 1 or > 600)
            yield return $"Store:ConnectionTimeoutSeconds must lie between 1 and 600 (is {s.Store.ConnectionTimeoutSeconds})";
        // With PostgreSQL configured, DataDirectory is not checked at all, since its checks hang
        // on this condition's else.
        if (!string.IsNullOrWhiteSpace(s.Store.Postgres))
        {
            // C# allows no yield return inside a catch block or a try that has one, so the message
            // is carried out in a variable. Only the string's syntax is parsed; no connection is
            // opened.
            string? problem = null;
            try { _ = new NpgsqlConnectionStringBuilder(s.Store.Postgres); }
            catch (ArgumentException e) { problem = e.Message; }
            if (problem is not null) yield return $"Store:Postgres is no valid connection string ({problem})";
        }
        else if (!string.IsNullOrWhiteSpace(s.Store.DataDirectory) && File.Exists(s.Store.DataDirectory))
            yield return $"Store:DataDirectory names a file, not a folder ('{s.Store.DataDirectory}')";
        // a mistyped folder would start on a new, empty database: a named folder must be there already
        else if (!string.IsNullOrWhiteSpace(s.Store.DataDirectory) && !Directory.Exists(s.Store.DataDirectory))
            yield return $"Store:DataDirectory names no folder ('{s.Store.DataDirectory}'); create it for a new database, or correct the name";
        if (!string.IsNullOrWhiteSpace(s.Content.Directory) && !Directory.Exists(s.Content.Directory))
            yield return $"Content:Directory names no folder ('{s.Content.Directory}')";
        // Names must match in letter case too, so "freeze" is reported. Each unknown entry gets
        // its own line.
        foreach (var powerUp in s.Players.StartingPowerUps.Where(p => !PowerUpNames.All.Contains(p)))
            yield return $"Players:StartingPowerUps names an unknown power-up '{powerUp}' (known: {string.Join(", ", PowerUpNames.All)})";
        // Enumerating these checks may read and parse a provider's KeysFile.
        foreach (var problem in OidcSettingsValidation.Problems(s.Oidc))
            yield return problem;
        foreach (var problem in s.Questions.Problems())
            yield return problem;
    }
}
