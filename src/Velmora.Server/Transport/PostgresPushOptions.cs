namespace Velmora.Server.Transport;

/// <summary>How the PostgreSQL push listens, reconnects and cleans up (tests shorten or stretch these).</summary>
internal sealed class PostgresPushOptions
{
    /// <summary>The first wait after the listening connection is lost; each failed attempt doubles it up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);
    public int KeepAliveSeconds { get; init; } = 15;
    /// <summary>
    /// How far back, in row numbers, a reconnected node looks beyond the newest row it handled: a row numbered
    /// before that one may have been committed later, while the node was away.
    /// </summary>
    public int CatchUpWindow { get; init; } = 1000;
    /// <summary>Delivered rows are kept this long on the service's clock, so that a node reconnecting within it misses nothing.</summary>
    public TimeSpan Retention { get; init; } = TimeSpan.FromMinutes(10);
    public TimeSpan CleanupEvery { get; init; } = TimeSpan.FromMinutes(1);
    /// <summary>How often a node touches its presence (real time); a node is seen for <see cref="Retention"/> after its last touch.</summary>
    public TimeSpan PresenceTouch { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>How often a node looks whether another one runs (it also hears of a starting node at once).</summary>
    public TimeSpan PresenceRefresh { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>
    /// How often the listener reads the table for rows that were committed but never announced (their node died between
    /// its commit and its notification), real time; a row is taken for missed once two looks found it unannounced.
    /// </summary>
    public TimeSpan LookForMissedEvery { get; init; } = TimeSpan.FromSeconds(2);
}
