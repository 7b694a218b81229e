/*
 * Finds the working tree by walking up from the test binaries to the folder that holds
 * Velmora.sln, and derives the asset paths from it.
 */
namespace Velmora.Assets.Tests;

/// <summary>Paths of the working tree the tests run in.</summary>
internal static class Repository
{
    /// <summary>
    /// Searched once, when the type is initialised; a failed search surfaces as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    public static string RequiredList => Path.Combine(Root, "tools", "Velmora.AssetGen", "required-assets.txt");

    /// <summary>
    /// Takes paths with forward slashes, as the manifest writes them.
    /// </summary>
    public static string Asset(string relative) => Path.Combine(Assets, relative.Replace('/', Path.DirectorySeparatorChar));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        throw new InvalidOperationException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }
}
