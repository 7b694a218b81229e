/*
 * Serves texts, pictures and clips from collections the test fills; a path not put in gives null.
 */
using Velmora.Client.Platform;
using Velmora.Engine.Drawing;
using Velmora.Engine.Services.Audio;

namespace Velmora.Client.Tests.Support;

public sealed class MemoryResources : IResources
{
    public Dictionary<string, string> Texts { get; } = [];

    public Dictionary<string, Texture> Pictures { get; } = [];

    /// <summary>The paths of the clips the resources hold (silent clips of no length).</summary>
    public HashSet<string> Clips { get; } = [];

    public string? LoadText(string path) => Texts.GetValueOrDefault(path);

    public Texture? LoadTexture(string path) => Pictures.GetValueOrDefault(path);

    public AudioClip? LoadClip(string path) => Clips.Contains(path) ? new AudioClip(path, TimeSpan.Zero) : null;

    public IReadOnlyList<string> ListClips(string folder)
    {
        // Trimming makes "a" and "a/" equal, and the added slash keeps "ab/x" out.
        var prefix = folder.TrimEnd('/') + "/";
        // Subfolders are skipped: "a/x" is listed, "a/b/y" is not. Sorting hides the set's own
        // order.
        return [.. Clips.Where(c => c.StartsWith(prefix, StringComparison.Ordinal) && !c[prefix.Length..].Contains('/')).Order(StringComparer.Ordinal)];
    }
}
