namespace Velmora.Content.Tests.Fixtures;

/// <summary>
/// The shipped content without its question bank: the settings, topics and texts as they ship, so
/// that tests of those do not depend on questions the writers are still working on.
/// </summary>
public static class ShippedSettings
{
    static readonly Lazy<ContentLibrary> Shared = new(Load);

    public static ContentLibrary Library => Shared.Value;

    static ContentLibrary Load()
    {
        var copy = Path.Combine(Path.GetTempPath(), "velmora-settings-" + Guid.NewGuid().ToString("N"));
        var shipped = ContentLibrary.DefaultDirectory;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, file);
            if (relative.StartsWith("questions", StringComparison.Ordinal) || relative.StartsWith("pictures", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(copy, relative))!);
            File.Copy(file, Path.Combine(copy, relative));
        }
        try
        {
            return ContentLibrary.Load(copy, ContentLoadMode.AllowShortTopics);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
