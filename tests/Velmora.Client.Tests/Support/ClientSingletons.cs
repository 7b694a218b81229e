namespace Velmora.Client.Tests.Support;

/// <summary>Tests that install the process-wide platform and the game's singletons run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientSingletons
{
    public const string Name = "Client singletons";
}
