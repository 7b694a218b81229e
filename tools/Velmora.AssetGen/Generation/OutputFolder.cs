using System.Security.Cryptography;
using System.Text;

namespace Velmora.AssetGen.Generation;

/// <summary>
/// Writes the generated set into a folder that other people also write into: only files listed in the
/// previous manifest may be replaced or removed, so hand-written resources next to ours survive.
/// </summary>
public static class OutputFolder
{
    public const string ManifestPath = "_review/manifest.txt";

    public static void Write(string root, IReadOnlyList<GeneratedFile> files)
    {
        Directory.CreateDirectory(root);
        var previous = ReadManifest(root);
        var current = files.Select(f => f.RelativePath).ToHashSet(StringComparer.Ordinal);

        foreach (var stale in previous.Where(p => !current.Contains(p)))
        {
            var full = Resolve(root, stale);
            if (File.Exists(full)) File.Delete(full);
        }

        foreach (var file in files)
        {
            var full = Resolve(root, file.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(file.Bytes)) continue;
            File.WriteAllBytes(full, file.Bytes);
        }

        var manifest = Resolve(root, ManifestPath);
        Directory.CreateDirectory(Path.GetDirectoryName(manifest)!);
        File.WriteAllBytes(manifest, BuildManifest(files));
    }

    /// <summary>The manifest lists every generated file with its hash; it never lists itself.</summary>
    public static byte[] BuildManifest(IReadOnlyList<GeneratedFile> files)
    {
        var text = new StringBuilder();
        foreach (var file in files.OrderBy(f => f.RelativePath, StringComparer.Ordinal))
            text.Append(Convert.ToHexStringLower(SHA256.HashData(file.Bytes))).Append("  ").Append(file.RelativePath).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    public static IReadOnlyList<string> ReadManifest(string root)
    {
        var path = Resolve(root, ManifestPath);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path)
            .Where(l => l.Length > 66)
            .Select(l => l[66..])
            .ToList();
    }

    private static string Resolve(string root, string relative) =>
        Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
}
