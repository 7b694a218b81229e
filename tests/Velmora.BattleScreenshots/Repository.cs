/*
 * Finds the repository's root by walking up from the program's own folder to the first one holding
 * Velmora.sln.
 */
namespace Velmora.BattleScreenshots;

internal static class Repository
{
    /// <summary>The folder holding Velmora.sln, found upwards from the program.</summary>
    public static string Root()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Velmora.sln"))) folder = folder.Parent;
        // The walk ends with null above the drive's root, which becomes an exception here.
        return folder?.FullName ?? throw new DirectoryNotFoundException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }
}
