/*
 * Compares the asset generator's output byte for byte, first between the fixture's two runs, then
 * between the first run and the committed assets folder. xUnit builds the fixture once for the
 * class, so both tests read the same two temporary folders.
 */
using Velmora.AssetGen.Generation;

namespace Velmora.Assets.Tests;

public sealed class DeterminismTests(GeneratedSet set) : IClassFixture<GeneratedSet>
{
    [Fact]
    public void Two_runs_write_byte_identical_files()
    {
        // With an empty manifest the loop below would pass without comparing anything.
        Assert.NotEmpty(set.Files);
        Assert.Equal(File.ReadAllBytes(Path.Combine(set.First, OutputFolder.ManifestPath)),
                     File.ReadAllBytes(Path.Combine(set.Second, OutputFolder.ManifestPath)));
        foreach (var file in set.Files)
            Assert.True(File.ReadAllBytes(Path.Combine(set.First, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(set.Second, file))),
                $"{file} differs between two runs");
    }

    [Fact]
    public void The_committed_assets_are_exactly_what_the_generator_writes()
    {
        var committed = OutputFolder.ReadManifest(Repository.Assets);
        // The lists must match in order too; a missing or extra entry fails here, before any
        // contents are compared.
        Assert.Equal(set.Files, committed);
        var stale = set.Files.Where(f => !File.ReadAllBytes(Path.Combine(set.First, f)).AsSpan()
            .SequenceEqual(File.ReadAllBytes(Repository.Asset(f)))).ToList();
        Assert.True(stale.Count == 0, "regenerate with `dotnet run --project tools/Velmora.AssetGen`: " + string.Join(", ", stale.Take(10)));
    }
}
