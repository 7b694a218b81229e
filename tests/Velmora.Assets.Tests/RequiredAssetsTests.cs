/*
 * Reads the list of required resource names, which carry no extension, and checks that each has
 * its file in the committed assets folder and is listed once.
 */
namespace Velmora.Assets.Tests;

public sealed class RequiredAssetsTests
{
    /// <summary>
    /// Blank lines and lines starting with # are skipped after trimming.
    /// </summary>
    private static List<string> Names() =>
        File.ReadAllLines(Repository.RequiredList).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    public static TheoryData<string> Required() => new(Names());

    [Theory]
    [MemberData(nameof(Required))]
    public void Every_resource_the_client_loads_by_name_is_packaged(string name)
    {
        // The Sounds/ prefix decides first, then the four exact names; everything else counts as a
        // picture, so a new data file needs its own case here.
        var extension = name.StartsWith("Sounds/", StringComparison.Ordinal) ? ".wav" : name switch
        {
            "CustomerSpecific/palette" or "CustomerSpecific/GameSparksSettings" => ".json",
            "CustomerSpecific/config" or "CustomerSpecific/category_metadata" => ".xml",
            _ => ".png",
        };
        Assert.True(File.Exists(Repository.Asset(name + extension)), $"assets/{name}{extension} is missing");
    }

    [Fact]
    public void The_list_names_each_resource_once() =>
        Assert.Equal(Names().Count, Names().Distinct().Count());
}
