/*
 * Checks how the platform info picks a two-letter language and how it reports platform and
 * version. Environment and culture are passed in as functions, so the language cases do not depend
 * on the machine's own settings.
 */
using System.Globalization;
using Velmora.Engine.Services.Device;

namespace Velmora.Engine.Tests.Services;

public class SystemPlatformInfoTests
{
    /// <summary>
    /// LC_ALL outranks LC_MESSAGES, which outranks LANG. A "C" in LC_ALL still wins over the German
    /// LANG but names no language, so the culture's "fr" is used.
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_AT.UTF-8", "fr-FR", "de")]
    [InlineData("it_IT.UTF-8", null, "de_DE.UTF-8", "fr-FR", "it")]
    [InlineData(null, "es_ES", "de_DE", "fr-FR", "es")]
    [InlineData(null, null, null, "fr-FR", "fr")]
    [InlineData("C", null, "de_DE.UTF-8", "fr-FR", "fr")]
    [InlineData(null, null, "POSIX", "", "en")]
    public void The_language_follows_the_locale_variables_then_the_culture(string? all, string? messages, string? lang, string culture, string expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var info = new SystemPlatformInfo(environment: n => environment.GetValueOrDefault(n), culture: () => new CultureInfo(culture));
        Assert.Equal(expected, info.Language);
    }

    [Fact]
    public void Platform_and_version_are_named()
    {
        var info = new SystemPlatformInfo(typeof(SystemPlatformInfoTests).Assembly);
        Assert.Equal("LinuxPlayer", info.Platform);
        // Only the start is anchored, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", info.Version);
    }
}
