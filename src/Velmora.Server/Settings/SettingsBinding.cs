using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Velmora.Server.Settings;

/// <summary>
/// Reads a settings class from the configuration so that a value of the wrong kind stops the start with a line that
/// names the setting, never with the binder's stack trace: text where a number belongs, and a number that is none
/// ("NaN", "Infinity": the binder takes them as numbers, and a timer of NaN seconds fails far from the setting).
/// </summary>
internal static class SettingsBinding
{
    public static T Bind<T>(IConfiguration configuration, string? section = null) where T : class, new()
    {
        T settings;
        try
        {
            var source = section is null ? configuration : configuration.GetSection(section);
            settings = source.Get<T>() ?? new T();
        }
        catch (InvalidOperationException e)
        {
            // the binder's message names the setting ("... at 'Limits:MaxFrameBytes' to type 'System.Int32'")
            throw new SettingsException([e.InnerException is null ? e.Message : $"{e.Message} {e.InnerException.Message}"]);
        }
        var problems = NotNumbers(settings, section).ToList();
        return problems.Count > 0 ? throw new SettingsException(problems) : settings;
    }

    private static IEnumerable<string> NotNumbers(object settings, string? path)
    {
        foreach (var property in settings.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || !property.CanRead) continue;
            var name = path is null ? property.Name : $"{path}:{property.Name}";
            var value = property.GetValue(settings);
            if (value is double d && !double.IsFinite(d)) yield return $"{name} must be a number (is {d})";
            // the nested settings sections of this service, not strings, lists or dictionaries
            else if (value is not null && property.PropertyType.IsClass && property.PropertyType.Namespace == typeof(SettingsBinding).Namespace
                     && property.PropertyType != typeof(string))
                foreach (var problem in NotNumbers(value, name))
                    yield return problem;
        }
    }
}
