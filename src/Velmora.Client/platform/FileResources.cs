namespace Velmora.Client.Platform;

/// <summary>
/// Resources read from a folder (the packaged assets/ folder): a path names a file without its
/// extension. A path that leaves the folder is refused, so a resource name taken from data cannot
/// read arbitrary files.
/// </summary>
public sealed class FileResources(string root) : IResources
{
    private readonly string root = Path.GetFullPath(root);

    public string? LoadText(string path)
    {
        var file = Find(path);
        return file is null ? null : File.ReadAllText(file);
    }

    private string? Find(string path)
    {
        var full = Path.GetFullPath(Path.Combine(root, path));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal)) return null;
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return null;
        if (File.Exists(full)) return full;
        var name = Path.GetFileName(full);
        return Directory.EnumerateFiles(folder, name + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
