using Velmora.Engine.Services;

namespace Velmora.Client.Ui;

/// <summary>
/// Customer pictures by full resource path, loaded once for the whole run. A picture that is not
/// packaged stays cached as missing, so the resources are searched only once, but every lookup of
/// it logs the warning again: a screen showing an empty image names the file each time.
/// </summary>
public sealed class GraphicCache<T>(Func<string, T?> load, ILog log) where T : class
{
    public const string Missing = "GraphicsLoader: could not find Resources file: ";

    private readonly Dictionary<string, T?> entries = new(StringComparer.Ordinal);

    /// <summary>The picture at <paramref name="path"/>, or null when it is not packaged.</summary>
    public T? Load(string path)
    {
        if (!entries.TryGetValue(path, out var entry))
        {
            entry = load(path);
            entries[path] = entry;
        }
        if (entry is null) log.Warning(Missing + path);
        return entry;
    }

    /// <summary>Number of paths looked up so far, found or not.</summary>
    public int Count => entries.Count;
}
