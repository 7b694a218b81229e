/*
 * Checks that a bad setting is refused with a SettingsException whose message names the key,
 * whether the settings are loaded directly, by starting the server or from the command line. The
 * direct cases go through Load, which builds a configuration from in-memory pairs alone, so a key
 * that isn't passed keeps its default. A separate theory fixes how client versions are ordered.
 */
using Microsoft.Extensions.Configuration;
using Velmora.Server.Settings;

namespace Velmora.Server.Tests.Settings;

public class SettingsTests
{
    private static ServerSettings Load(params (string Key, string Value)[] values) =>
        ServerSettings.Load(new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => KeyValuePair.Create(v.Key, (string?)v.Value)))
            .Build());

    /// <summary>
    /// Each row sets a single key. The key named in the message can differ from the one set: a bad
    /// list element is reported under its list, and RefuseDefaultAccountPassword turned on alone is
    /// reported against DefaultAccountPassword.
    /// </summary>
    [Theory]
    [InlineData("Limits:MaxFrameBytes", "999999", "Limits:MaxFrameBytes")]
    [InlineData("Limits:MaxFrameBytes", "lots", "Limits:MaxFrameBytes")]
    [InlineData("Limits:MaxRequestsInFlight", "0", "Limits:MaxRequestsInFlight")]
    [InlineData("Maintenance:Enabled", "perhaps", "Maintenance:Enabled")]
    [InlineData("MinimumClientVersion", "two", "MinimumClientVersion")]
    [InlineData("Store:Postgres", "Host=localhost;Nonsense", "Store:Postgres")]
    [InlineData("Store:MaxConnections", "0", "Store:MaxConnections")]
    [InlineData("Store:ConnectionTimeoutSeconds", "0.1", "Store:ConnectionTimeoutSeconds")]
    [InlineData("Accounts:TokenLifetimeDays", "-1", "Accounts:TokenLifetimeDays")]
    [InlineData("Players:StartingPowerUps:0", "Teleport", "Players:StartingPowerUps")]
    [InlineData("Accounts:RefuseDefaultAccountPassword", "true", "Accounts:DefaultAccountPassword")]
    public void A_bad_setting_is_named_in_the_refusal(string key, string value, string named)
    {
        var refusal = Assert.Throws<SettingsException>(() => Load((key, value)));

        Assert.Contains(named, refusal.Message);
    }

    [Fact]
    public void Defaults_are_sound()
    {
        var settings = Load();

        Assert.Equal(256 * 1024, settings.Limits.MaxFrameBytes);
        Assert.False(settings.Maintenance.Enabled);
        Assert.False(settings.Accounts.RefuseDefaultAccountPassword);
        // Only the tail of the path is compared, so the folder above it may differ between
        // machines.
        Assert.EndsWith(Path.Combine("velmora", "embedded"), settings.Store.EffectiveDataDirectory);
    }

    [Fact]
    public async Task The_service_does_not_start_with_a_bad_setting_and_says_which()
    {
        var options = new VelmoraServerOptions();
        options.Settings["Limits:MaxFrameBytes"] = "10";

        var refusal = await Assert.ThrowsAsync<SettingsException>(() => VelmoraServer.StartAsync(options));

        Assert.Contains("Limits:MaxFrameBytes", refusal.Message);
    }

    [Fact]
    public async Task The_command_line_prints_the_bad_setting_and_exits_with_2()
    {
        var error = new StringWriter();

        // Normal output is discarded, so the message can only be found if it went to the error
        // writer. Port 0 would let the system pick a free port.
        var exit = await VelmoraServer.RunCommandLine(["--Limits:MaxRequestsInFlight=lots", "--urls", "http://127.0.0.1:0"], TextWriter.Null, error);

        Assert.Equal(2, exit);
        Assert.Contains("Limits:MaxRequestsInFlight", error.ToString());
    }

    /// <summary>
    /// 1.2 comes before 1.10 because 2 is less than 10 as a number, though not as text. A missing
    /// part counts as zero, so 2.1 equals 2.1.0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.10", -1)]
    [InlineData("2.1", "2.1.0", 0)]
    [InlineData("3", "2.99", 1)]
    public void Client_versions_compare_number_by_number(string a, string b, int sign)
    {
        Assert.True(ClientVersion.TryParse(a, out var va));
        Assert.True(ClientVersion.TryParse(b, out var vb));
        // Only the sign is compared, since CompareTo may return any negative or positive number.
        Assert.Equal(sign, Math.Sign(va.CompareTo(vb)));
    }
}
