namespace Velmora.Engine.Services.Preferences;

/// <summary>Where the game keeps a profile's settings: $XDG_CONFIG_HOME/velmora, else ~/.config/velmora.</summary>
public static class ConfigFolder
{
    /// <summary>The game's folder inside the user's configuration folder.</summary>
    public static string Velmora(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_CONFIG_HOME");
        // The base directory spec ignores relative values, so a stray setting cannot scatter files.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "velmora");
    }

    /// <summary>The preferences file of <paramref name="profile"/>: &lt;folder&gt;/&lt;profile&gt;.json.</summary>
    public static string ProfileFile(string profile, Func<string, string?>? environment = null) =>
        Path.Combine(Velmora(environment), RequireProfileName(profile) + ".json");

    /// <summary>
    /// A profile name becomes a file name, so it is limited to letters, digits, '-', '_' and '.',
    /// and may not start with a dot: "--profile ../x" cannot write outside the folder.
    /// </summary>
    public static string RequireProfileName(string profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var valid = profile.Length is > 0 and <= 64 && profile[0] != '.'
            && profile.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
        if (!valid)
            throw new ArgumentException($"\"{profile}\" is not a profile name: use up to 64 letters, digits, '-', '_' or '.', not starting with '.'.", nameof(profile));
        return profile;
    }
}
