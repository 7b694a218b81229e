/*
 * Binds the poll interval from configuration and refuses one out of range, so whoever receives the
 * settings by injection gets a checked value.
 */
using Microsoft.Extensions.Configuration;
using Velmora.Server.Settings;

namespace Velmora.Server.Notifications;

/// <summary>The "Notifications" settings.</summary>
public sealed class NotificationSettings
{
    public const string Section = "Notifications";

    /// <summary>How often a node looks for the operator's new messages.</summary>
    public double PollSeconds { get; set; } = 2;

    public static NotificationSettings Load(IConfiguration configuration)
    {
        var settings = SettingsBinding.Bind<NotificationSettings>(configuration, Section);
        // Both bounds are allowed: 0.05 and 3600 pass, 0 or 3601 throws.
        if (settings.PollSeconds is < 0.05 or > 3600)
            throw new SettingsException([$"{Section}:PollSeconds must lie between 0.05 and 3600 (is {settings.PollSeconds})"]);
        return settings;
    }
}
