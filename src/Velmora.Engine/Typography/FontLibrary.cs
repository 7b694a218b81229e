using System.Collections.Concurrent;
using System.Diagnostics;
using Velmora.Engine.Services;

namespace Velmora.Engine.Typography;

/// <summary>
/// The fonts of a game, by name. <see cref="Locate"/> takes the customer's font when one is
/// packaged under "CustomerSpecific/", else the system's sans-serif found through fontconfig.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Name of the regular face.</summary>
    public const string RegularName = "Regular";

    /// <summary>Name of the bold face (the regular one when no bold is found).</summary>
    public const string BoldName = "Bold";

    private static readonly ConcurrentDictionary<string, FontLibrary> located = new();
    private readonly Dictionary<string, Font> fonts = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Creates a library whose default is <paramref name="regular"/>.</summary>
    public FontLibrary(Font regular, Font? bold = null)
    {
        Regular = regular;
        Bold = bold ?? regular;
        fonts[RegularName] = Regular;
        fonts[BoldName] = Bold;
    }

    /// <summary>The default face.</summary>
    public Font Regular { get; }

    /// <summary>The bold face.</summary>
    public Font Bold { get; }

    /// <summary>Adds or replaces a named font.</summary>
    public void Register(string name, Font font) { lock (fonts) fonts[name] = font; }

    /// <summary>The font with the name, or the regular one.</summary>
    public Font Get(string? name)
    {
        if (name is null) return Regular;
        lock (fonts) return fonts.TryGetValue(name, out var f) ? f : Regular;
    }

    /// <summary>
    /// Finds the fonts for a game: a customer font packaged under
    /// <c>assets/CustomerSpecific/</c> (a file whose name contains "bold" becomes the bold face),
    /// otherwise fontconfig's sans-serif (and sans-serif:bold). Located libraries are shared per
    /// assets folder, as font files do not change while the game runs.
    /// </summary>
    public static FontLibrary Locate(string? assetsRoot = null, ILog? log = null) =>
        located.GetOrAdd(Path.GetFullPath(assetsRoot ?? "."), _ => LocateUncached(assetsRoot, log));

    private static FontLibrary LocateUncached(string? assetsRoot, ILog? log)
    {
        var fallback = SystemFontFile("sans-serif");
        var customer = CustomerFonts(assetsRoot);
        if (customer.Count > 0)
        {
            var regularPath = customer.FirstOrDefault(p => !IsBold(p)) ?? customer[0];
            var boldPath = customer.FirstOrDefault(IsBold);
            log?.Info("Fonts: customer font " + regularPath);
            return new FontLibrary(Load(RegularName, regularPath, fallback),
                boldPath is null ? null : Load(BoldName, boldPath, fallback));
        }
        if (fallback is null)
            throw new FileNotFoundException(
                "No font found: package one under assets/CustomerSpecific/ or install a sans-serif font (fontconfig and fonts-dejavu-core).");
        var bold = SystemFontFile("sans-serif:bold");
        return new FontLibrary(Load(RegularName, fallback, null),
            bold is null || bold == fallback ? null : Load(BoldName, bold, null));
    }

    private static Font Load(string name, string path, string? fallback) =>
        fallback is null || fallback == path ? Font.FromFiles(name, path) : Font.FromFiles(name, path, fallback);

    private static bool IsBold(string path) => Path.GetFileName(path).Contains("bold", StringComparison.OrdinalIgnoreCase);

    private static List<string> CustomerFonts(string? assetsRoot)
    {
        if (assetsRoot is null) return [];
        var folder = Path.Combine(assetsRoot, "CustomerSpecific");
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories)
            .Where(p => p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || p.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal).ToList();
    }

    // Asks fontconfig which file serves a pattern; the well-known DejaVu path covers machines
    // without fc-match.
    private static string? SystemFontFile(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("--format=%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is not null)
            {
                var file = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(5000);
                if (file.Length > 0 && File.Exists(file)) return file;
            }
        }
        catch (System.ComponentModel.Win32Exception) { }
        var known = pattern.Contains("bold") ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(known) ? known : null;
    }
}
