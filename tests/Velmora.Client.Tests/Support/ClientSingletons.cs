namespace Velmora.Client.Tests.Support;

/// <summary>
/// Tests that install a client session for the process (<see cref="ClientHarness"/>) run one at a
/// time, so the session installed is the test's own; they share one running service.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientSingletons : ICollectionFixture<ServiceFixture>
{
    public const string Name = "Client singletons";
}
