namespace Velmora.Client.Battle;

/// <summary>
/// Backend timestamps become dates by adding whole seconds to one o'clock on 1 January 1970. The server
/// clock is set through the same conversion, so the hour cancels out of every difference the game takes.
/// </summary>
public static class BackendTime
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 1, 0, 0, DateTimeKind.Utc);

    /// <summary>The date of "no time known".</summary>
    public static readonly DateTime Zero = default;

    public static DateTime FromSeconds(long seconds) => Epoch.AddSeconds(seconds);

    public static DateTime FromMilliseconds(long milliseconds) => FromSeconds(milliseconds / 1000);

    public static long ToMilliseconds(DateTime date) => (long)(date - Epoch).TotalMilliseconds;
}
