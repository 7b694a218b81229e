using Velmora.AssetGen.Generation;

namespace Velmora.Assets.Tests;

/// <summary>Two complete runs of the generator, each into its own temporary folder, shared by the tests that need them.</summary>
public sealed class GeneratedSet : IDisposable
{
    public GeneratedSet()
    {
        First = Run();
        Second = Run();
    }

    public string First { get; }

    public string Second { get; }

    public IReadOnlyList<string> Files => OutputFolder.ReadManifest(First);

    public void Dispose()
    {
        Directory.Delete(First, recursive: true);
        Directory.Delete(Second, recursive: true);
    }

    private static string Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-assets-" + Guid.NewGuid().ToString("N"));
        OutputFolder.Write(dir, AssetGenerator.GenerateAll());
        return dir;
    }
}
