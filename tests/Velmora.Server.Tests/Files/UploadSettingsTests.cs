/*
 * Loads UploadSettings from configurations built in memory, so no service has to start. A value
 * that is no number or lies outside the allowed range must throw a SettingsException, and a
 * missing key must fall back to its default.
 */
using Microsoft.Extensions.Configuration;
using Velmora.Server.Files;
using Velmora.Server.Settings;

namespace Velmora.Server.Tests.Files;

public class UploadSettingsTests
{
    [Theory]
    [InlineData("Files:MaxUploadBytes", "10000000")]
    [InlineData("Files:MaxUploadBytes", "lots")]
    [InlineData("Files:UploadUrlMinutes", "0")]
    [InlineData("Files:MaxUploadsPerDay", "0")]
    [InlineData("Files:MaxPictureSide", "100000")]
    [InlineData("Files:UploadRetentionDays", "0")]
    [InlineData("Files:UploadRetentionDays", "soon")]
    public void A_bad_upload_setting_stops_the_start_with_its_name(string key, string value)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection([new(key, value)]).Build();

        var refusal = Assert.Throws<SettingsException>(() => UploadSettings.Load(configuration));

        // The message has to carry the full key, section included, so that whoever reads it knows
        // which setting to correct.
        Assert.Contains(key, refusal.Message);
    }

    [Fact]
    public void Unused_uploads_are_kept_a_week_unless_set_otherwise()
    {
        // An empty configuration loads without a refusal, which shows that no setting is required.
        Assert.Equal(7, UploadSettings.Load(new ConfigurationBuilder().Build()).UploadRetentionDays);
        var configuration = new ConfigurationBuilder().AddInMemoryCollection([new("Files:UploadRetentionDays", "30")]).Build();
        Assert.Equal(30, UploadSettings.Load(configuration).UploadRetentionDays);
    }
}
