/*
 * Turns extensionless resource paths into files below one root folder. Locate and List check the
 * path with AssetPath.TryParse, descend one segment at a time through MatchEntry and keep only
 * files that pass StaysInside; Open reads whatever Locate found. A refused path or a failed open
 * is logged, while a plain miss silently gives null or an empty list. Nothing found on disk is
 * cached, so each call sees the folder as it is at that moment.
 */
namespace Velmora.Engine.Services.Assets;

/// <summary>
/// Resources read from a folder: by default the assets/ folder next to the executable. A path
/// names a file without its extension; when the exact spelling is not on disk the match ignores
/// case, so resources named on a case-blind system still load here.
/// </summary>
public sealed class FileAssetStore : IAssetStore
{
    private readonly ILog log;
    /// <summary>
    /// Ends in a separator so that the prefix test in StaysInside cannot take a sibling such as
    /// "assets2" for "assets".
    /// </summary>
    private readonly string rootWithSeparator;

    /// <summary>Reads resources below <paramref name="root"/>.</summary>
    public FileAssetStore(string root, ILog log)
    {
        // Made absolute once, so a later change of the working directory does not move the root.
        Root = Path.GetFullPath(root);
        this.log = log;
        rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    /// <summary>The assets/ folder next to the running executable.</summary>
    public static FileAssetStore NextToExecutable(ILog log) => new(Path.Combine(AppContext.BaseDirectory, "assets"), log);

    /// <summary>The folder resources are read from.</summary>
    public string Root { get; }

    /// <inheritdoc />
    public string? Locate(string path, AssetKind kind = AssetKind.Any)
    {
        if (!AssetPath.TryParse(path, out var segments))
        {
            log.Warning("Resources: refused the path \"" + path + "\"");
            return null;
        }
        var folder = Root;
        // The last segment is a file name, not a folder: "Sounds/33" enters "Sounds" here and
        // leaves "33" to MatchFile. A single segment skips the loop.
        for (var i = 0; i < segments.Length - 1; i++)
        {
            folder = MatchEntry(folder, segments[i], directories: true);
            if (folder is null) return null;
        }
        var file = MatchFile(folder, segments[^1], kind);
        // If the best match fails the check the result is null; the next best file is not tried.
        return file is not null && StaysInside(file) ? file : null;
    }

    /// <inheritdoc />
    public Stream? Open(string path, AssetKind kind = AssetKind.Any)
    {
        var file = Locate(path, kind);
        if (file is null) return null;
        // The file can vanish or be locked after Locate saw it, hence the catch. The caller owns
        // the stream.
        try { return File.OpenRead(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Resources: cannot read \"" + path + "\": " + e.Message);
            return null;
        }
    }

    /// <inheritdoc />
    public IReadOnlyList<string> List(string folder, AssetKind kind = AssetKind.Any)
    {
        // "Sounds/" equals "Sounds", but "" and "/" are refused, so the root itself cannot be
        // listed.
        if (!AssetPath.TryParse(folder.TrimEnd('/'), out var segments))
        {
            log.Warning("Resources: refused the folder \"" + folder + "\"");
            return [];
        }
        var directory = Root;
        foreach (var segment in segments)
        {
            directory = MatchEntry(directory, segment, directories: true);
            if (directory is null) return [];
        }
        // Keeps the caller's spelling of the folder, whatever its case on disk.
        var prefix = string.Join('/', segments) + "/";
        // Subfolders are not entered. "a.ogg" and "a.wav" both become "a", which Distinct reduces
        // to one entry.
        return [.. Directory.EnumerateFiles(directory)
            .Where(f => kind.Accepts(Path.GetExtension(f)) && !Path.GetFileName(f).StartsWith('.') && StaysInside(f))
            .Select(f => prefix + Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)];
    }

    private static string? MatchEntry(string folder, string name, bool directories)
    {
        var exact = Path.Combine(folder, name);
        if (directories ? Directory.Exists(exact) : File.Exists(exact)) return exact;
        if (!Directory.Exists(folder)) return null;
        var entries = directories ? Directory.EnumerateDirectories(folder) : Directory.EnumerateFiles(folder);
        // Several names may differ only in case; sorting makes the choice independent of
        // enumeration order.
        return entries.Where(e => string.Equals(Path.GetFileName(e), name, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal).FirstOrDefault();
    }

    private static string? MatchFile(string folder, string name, AssetKind kind)
    {
        if (!Directory.Exists(folder)) return null;
        string? best = null;
        // Lower wins, and case is compared before extension: for the picture "logo", "logo.jpg"
        // (0, 1) beats "Logo.png" (1, 0).
        var bestScore = (int.MaxValue, int.MaxValue);
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var fileName = Path.GetFileName(file);
            var stem = Path.GetFileNameWithoutExtension(file);
            var extension = Path.GetExtension(file);
            int caseScore;
            if (stem == name && kind.Accepts(extension)) caseScore = 0;
            else if (string.Equals(stem, name, StringComparison.OrdinalIgnoreCase) && kind.Accepts(extension)) caseScore = 1;
            else if (fileName == name && kind == AssetKind.Any) caseScore = 0;   // "config.xml" given with its extension
            else continue;
            // Rank would be int.MaxValue for Any, which has no preferred extensions; with 0, equal
            // case scores fall to the ordinal tie-break below.
            var score = (caseScore, kind == AssetKind.Any ? 0 : kind.Rank(extension));
            if (score.CompareTo(bestScore) < 0 || (score == bestScore && string.CompareOrdinal(file, best) < 0))
            {
                best = file;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>A link inside the folder could still point outside it; follow it and check.</summary>
    private bool StaysInside(string file)
    {
        var full = Path.GetFullPath(file);
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal)) return false;
        try
        {
            var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
            // A null target means the file is not a link. RealRoot covers a root that is itself a
            // link, whose files' real paths do not begin with Root.
            return target is null || Path.GetFullPath(target.FullName).StartsWith(rootWithSeparator, StringComparison.Ordinal)
                || Path.GetFullPath(target.FullName).StartsWith(RealRoot(), StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    private string RealRoot()
    {
        var target = Directory.ResolveLinkTarget(Root, returnFinalTarget: true);
        var real = target is null ? Root : Path.GetFullPath(target.FullName);
        return Path.EndsInDirectorySeparator(real) ? real : real + Path.DirectorySeparatorChar;
    }
}
