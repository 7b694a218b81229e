using Velmora.Client.Players;
using Velmora.Client.Tests.Support;
using Velmora.EndToEnd.Tests.Support;

namespace Velmora.EndToEnd.Tests.Progression;

/// <summary>The start-up names the packaged catalogue's topics with the service's texts.</summary>
public sealed class TopicCatalogueTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task Every_packaged_topic_gets_its_title_and_description_and_its_analytics_name_from_the_service()
    {
        // the shipped catalogue, not the test copy: the session reads it at its first start-up
        var ada = await table.SeatPlayer("ada", startUp: false);
        ada.Resources.Texts[CategoryMetadata.ResourcePath] = File.ReadAllText(Path.Combine(Repository.Root(), "assets", "CustomerSpecific", "category_metadata.xml"));

        await table.Settle(ada, ada.StartUp());

        var topics = ada.Do(() => CategoryMetadata.CategoryIds().Select(CategoryMetadata.GetMetadataForTopicId).ToList());
        Assert.NotEmpty(topics);
        Assert.All(topics, topic =>
        {
            Assert.False(string.IsNullOrWhiteSpace(topic.displayName), topic.id + " has no title");
            Assert.NotEqual(CategoryMetadata.DefaultInformation, topic.information);
            Assert.False(string.IsNullOrWhiteSpace(topic.displayNameAnalytics), topic.id + " has no analytics name");
        });
        // the device speaks English, so both names are the English titles
        Assert.All(topics, topic => Assert.Equal(topic.displayName, topic.displayNameAnalytics));
    }
}
