using System.Text.Json.Nodes;
using Velmora.Server.Content;

namespace Velmora.Bench.Service;

/// <summary>The round trip measured reads no content; a fixed one keeps the benchmark off the question bank.</summary>
internal sealed class BenchContent : IGameContent
{
    public IReadOnlyList<string> Languages { get; } = ["en"];
    public string DefaultLanguage => "en";
    public string Source => "benchmark content";
    public JsonObject RemoteConfigFor(string? language) => [];
}
