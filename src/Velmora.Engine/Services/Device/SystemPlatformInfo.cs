using System.Globalization;
using System.Reflection;

namespace Velmora.Engine.Services.Device;

/// <summary>
/// The desktop's answers. The language follows the POSIX order of precedence (LC_ALL, then
/// LC_MESSAGES, then LANG) and falls back to the current UI culture; it is read on every call,
/// because the game checks once a second whether the player switched languages.
/// </summary>
public sealed class SystemPlatformInfo : IPlatformInfo
{
    private readonly Func<string, string?> environment;
    private readonly Func<CultureInfo> culture;

    /// <summary>Reads the process environment; tests pass their own.</summary>
    public SystemPlatformInfo(Assembly? application = null, Func<string, string?>? environment = null, Func<CultureInfo>? culture = null)
    {
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        this.culture = culture ?? (() => CultureInfo.CurrentUICulture);
        Version = VersionOf(application ?? Assembly.GetEntryAssembly() ?? typeof(SystemPlatformInfo).Assembly);
    }

    /// <inheritdoc />
    public string Language
    {
        get
        {
            foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var value = environment(variable);
                if (string.IsNullOrWhiteSpace(value)) continue;
                // "C" and "POSIX" name no language, and they win over LANG, so they end the search.
                return FromLocale(value) ?? FromCulture();
            }
            return FromCulture();
        }
    }

    /// <inheritdoc />
    public string Platform =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    /// <inheritdoc />
    public string Version { get; }

    /// <summary>"de_AT.UTF-8" → "de"; null for "C", "POSIX" and anything without a two-letter language.</summary>
    public static string? FromLocale(string locale)
    {
        var language = locale.Split('_', '.', '@', '-')[0].Trim().ToLowerInvariant();
        return language.Length == 2 && language.All(char.IsAsciiLetterLower) ? language : null;
    }

    private string FromCulture()
    {
        var code = culture().TwoLetterISOLanguageName.ToLowerInvariant();
        return code.Length == 2 && code != "iv" ? code : "en";
    }

    private static string VersionOf(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
