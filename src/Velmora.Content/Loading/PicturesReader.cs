/*
 * Maps picture short codes to the full paths of the files in the pictures folder. Each file has to
 * pass a check of its name and then of its first bytes; one that fails is reported and left out of
 * the map.
 */
namespace Velmora.Content.Loading;

/// <summary>The pictures questions may show, by short code; each must really be a PNG, since clients decode it as one.</summary>
static class PicturesReader
{
    static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Dictionary<string, string> Read(string directory, FaultList faults)
    {
        var pictures = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = Path.Combine(directory, ContentFiles.PicturesFolder);
        // A missing folder is no fault; it just means there are no pictures.
        if (!Directory.Exists(folder)) return pictures;
        // Sorting makes the faults come in the same order on each run, which the file system does
        // not promise. Subfolders are not searched.
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var file = $"{ContentFiles.PicturesFolder}/{name}";
            if (name.StartsWith('.')) continue;
            var code = Path.GetFileNameWithoutExtension(name);
            // The comparison is exact, so "cat.PNG" is refused; "my.cat.png" is refused too, since
            // its code "my.cat" holds a dot.
            if (Path.GetExtension(name) != ".png" || !PictureCodes.IsPlain(code))
            {
                faults.Add(file, "", "a picture is <short code>.png, the code made of letters, digits, - and _");
                continue;
            }
            if (!IsPng(path))
            {
                faults.Add(file, "", "not a PNG picture");
                continue;
            }
            pictures[code] = Path.GetFullPath(path);
        }
        return pictures;
    }

    static bool IsPng(string path)
    {
        Span<byte> head = stackalloc byte[8];
        using var stream = File.OpenRead(path);
        // Without the exception at the end of the stream, a file shorter than 8 bytes simply
        // counts as not a PNG. Only the signature is compared; the picture itself is not decoded.
        return stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) == 8 && head.SequenceEqual(PngSignature);
    }
}
