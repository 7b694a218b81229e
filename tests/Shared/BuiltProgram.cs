namespace Velmora.Tests.Shared;

/// <summary>Where a program of the solution was built: its own project's output, same configuration as the running tests.</summary>
internal static class BuiltProgram
{
    /// <summary>The program's assembly (run it with "dotnet"); the test fails when it is not built.</summary>
    public static string PathOf(string project)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Velmora.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var path = Path.Combine(root.FullName, "src", project, "bin", here.Parent!.Name, here.Name, project + ".dll");
        Assert.True(File.Exists(path), $"{project} is not built at {path}");
        return path;
    }
}
