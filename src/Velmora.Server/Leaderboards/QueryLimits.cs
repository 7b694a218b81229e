namespace Velmora.Server.Leaderboards;

/// <summary>How much one query may ask for: counts beyond the limit are cut to it, negative ones are refused.</summary>
internal static class QueryLimits
{
    public const int MaxEntries = 100;

    public static string? Check(int entryCount, int? offset, int? includeFirst, int? includeLast) =>
        entryCount < 0 ? "entryCount"
        : offset < 0 ? "offset"
        : includeFirst < 0 ? "includeFirst"
        : includeLast < 0 ? "includeLast"
        : null;

    public static int Cut(int? count) => Math.Clamp(count ?? 0, 0, MaxEntries);

    /// <summary>The field the two board errors name: {"leaderboardShortCode":"INVALID"} and {"leaderboardShortCode":"NO_ENTRY"}.</summary>
    public const string ShortCodeField = "leaderboardShortCode";
}
