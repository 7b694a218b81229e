using Microsoft.Extensions.Configuration;
using Velmora.Server.Settings;

namespace Velmora.Server.Files;

/// <summary>The "Files" settings of players' uploads.</summary>
public sealed class UploadSettings
{
    public const string Section = "Files";

    /// <summary>The largest file accepted, in bytes (3.5 MB).</summary>
    public long MaxUploadBytes { get; set; } = 3_670_016;
    /// <summary>How long an upload address stays usable after it was handed out.</summary>
    public double UploadUrlMinutes { get; set; } = 15;
    /// <summary>Uploads one player may store in 24 hours; every stored file takes room in the database.</summary>
    public int MaxUploadsPerDay { get; set; } = 20;
    /// <summary>The widest and highest picture accepted, so a small file cannot unpack into a huge bitmap (2048: 16 MB decoded).</summary>
    public int MaxPictureSide { get; set; } = 2048;
    /// <summary>
    /// Days an upload that is no player's avatar is kept: long enough for the player to select what they just sent, after
    /// which a replaced or never-chosen picture only takes room.
    /// </summary>
    public double UploadRetentionDays { get; set; } = 7;

    public static UploadSettings Load(IConfiguration configuration)
    {
        var settings = SettingsBinding.Bind<UploadSettings>(configuration, Section);
        var problems = new List<string>();
        if (settings.MaxUploadBytes is < 1024 or > 3_670_016)
            problems.Add($"{Section}:MaxUploadBytes must be between 1024 and 3670016 (3.5 MB), not {settings.MaxUploadBytes}");
        if (settings.UploadUrlMinutes is <= 0 or > 24 * 60)
            problems.Add($"{Section}:UploadUrlMinutes must be above 0 and at most a day, not {settings.UploadUrlMinutes}");
        if (settings.MaxUploadsPerDay < 1) problems.Add($"{Section}:MaxUploadsPerDay must be at least 1, not {settings.MaxUploadsPerDay}");
        if (settings.MaxPictureSide is < 16 or > 16384)
            problems.Add($"{Section}:MaxPictureSide must be between 16 and 16384, not {settings.MaxPictureSide}");
        if (settings.UploadRetentionDays is < 1 or > 3650 || double.IsNaN(settings.UploadRetentionDays))
            problems.Add($"{Section}:UploadRetentionDays must be between 1 and 3650, not {settings.UploadRetentionDays}");
        return problems.Count > 0 ? throw new SettingsException(problems) : settings;
    }
}
