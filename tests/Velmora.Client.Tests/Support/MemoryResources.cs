using Velmora.Client.Platform;

namespace Velmora.Client.Tests.Support;

public sealed class MemoryResources : IResources
{
    public Dictionary<string, string> Texts { get; } = [];

    public string? LoadText(string path) => Texts.GetValueOrDefault(path);
}
