using System.Text.Json.Nodes;

namespace Velmora.Content.Loading;

/// <summary>What the reader found, also when parts of it are broken (the faults say which).</summary>
sealed class ContentData
{
    public required JsonObject RemoteConfig { get; init; }
    public required List<string> Languages { get; init; }
    public required Dictionary<string, string> InviteMessages { get; init; }
}
