namespace Velmora.Client.Tests.Support;

/// <summary>
/// Tests that install the process-wide platform and the game's singletons run one at a time;
/// they share one running service.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientSingletons : ICollectionFixture<ServiceFixture>
{
    public const string Name = "Client singletons";
}
