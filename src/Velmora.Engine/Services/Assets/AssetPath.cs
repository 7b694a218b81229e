namespace Velmora.Engine.Services.Assets;

/// <summary>
/// Resource paths as the game writes them: relative, '/'-separated, without extension
/// ("CustomerSpecific/palette", "Sounds/33"). Paths often come from data (clip names, picture
/// names from the service), so anything that could leave the resource folder is refused.
/// </summary>
public static class AssetPath
{
    /// <summary>
    /// The path split into its segments, or false when it is empty, rooted, or holds ".", "..",
    /// empty segments, a drive or a control character.
    /// </summary>
    public static bool TryParse(string? path, out string[] segments)
    {
        segments = [];
        if (string.IsNullOrWhiteSpace(path)) return false;
        var normalised = path.Replace('\\', '/');
        if (normalised.StartsWith('/') || normalised.Contains(':') || normalised.Any(char.IsControl)) return false;
        var parts = normalised.Split('/');
        foreach (var part in parts)
            if (part.Length == 0 || part == "." || part == ".." || part.Trim().Length == 0) return false;
        segments = parts;
        return true;
    }

    /// <summary>True when <paramref name="path"/> is a safe resource path.</summary>
    public static bool IsValid(string? path) => TryParse(path, out _);
}
