namespace Velmora.Server.Tests.Support;

/// <summary>
/// Tests that measure the whole process (its memory) or kill processes at random: they run when no other test class
/// does, so that what they see is their own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    public const string Name = "run alone";
}
