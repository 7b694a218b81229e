namespace Velmora.Client.Tests.Support;

/// <summary>The checkout the tests run from: its root and its packaged assets.</summary>
public static class Repository
{
    /// <summary>The folder holding Velmora.sln, found upwards from the running program.</summary>
    public static string Root()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Velmora.sln"))) folder = folder.Parent;
        return folder?.FullName ?? throw new DirectoryNotFoundException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The repository's packaged assets/ folder.</summary>
    public static string Assets() => Path.Combine(Root(), "assets");
}
