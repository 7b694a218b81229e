using StbImageSharp;

namespace Velmora.Client.Screens.Hub.Profile;

/// <summary>
/// A picture the player picked for an avatar, decoded to straight-alpha RGBA pixels (top row first).
/// Paths come from the player (a folder typed, a file dropped on the window): nothing is done with
/// them but reading one regular file of bounded size and handing its bytes to the picture decoder.
/// </summary>
public sealed class AvatarPicture
{
    /// <summary>Larger files are refused before they are read.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Larger pictures are refused before they are decoded (a small file can claim a huge size).</summary>
    public const int MaxSide = 8192;

    /// <summary>The file endings the picker lists; the decoder still decides what a file is.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".gif"];

    public AvatarPicture(int width, int height, byte[] rgba, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel count does not match the size.", nameof(rgba));
        Width = width; Height = height; Rgba = rgba; Name = name;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Straight-alpha RGBA, row-major, top row first.</summary>
    public byte[] Rgba { get; }

    public string Name { get; }

    /// <summary>True when the file's name ends like a picture the decoder reads.</summary>
    public static bool LooksLikePicture(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>
    /// Reads and decodes the picture at <paramref name="path"/>; refuses with
    /// <see cref="InvalidDataException"/> what is not a regular file, is too large, or does not decode
    /// to a picture of a sensible size. Runs on any thread.
    /// </summary>
    public static AvatarPicture Read(string path)
    {
        FileInfo file;
        try { file = new FileInfo(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            throw new InvalidDataException("Not a file path: " + path, e);
        }
        if (!file.Exists) throw new InvalidDataException("No such file: " + path);
        if (file.Length > MaxFileBytes) throw new InvalidDataException($"{path} has {file.Length} bytes, more than {MaxFileBytes}");
        byte[] bytes;
        try
        {
            // a file that grew since it was measured is read no further than the limit
            using var stream = file.OpenRead();
            bytes = new byte[Math.Min(stream.Length, MaxFileBytes + 1)];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("Cannot read " + path + ": " + e.Message, e);
        }
        if (bytes.Length > MaxFileBytes) throw new InvalidDataException(path + " is too large");
        return Decode(bytes, file.Name);
    }

    /// <summary>Decodes picture bytes (PNG, JPEG, BMP, GIF, ...) after checking the size they claim.</summary>
    public static AvatarPicture Decode(byte[] bytes, string name)
    {
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException(name + " is not a picture", e);
        }
        if (info is not { } found || found.Width <= 0 || found.Height <= 0) throw new InvalidDataException(name + " is not a picture");
        if (found.Width > MaxSide || found.Height > MaxSide)
            throw new InvalidDataException($"{name} is {found.Width}×{found.Height}, larger than {MaxSide}×{MaxSide}");
        ImageResult image;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException(name + " is not a picture: " + e.Message, e);
        }
        return new AvatarPicture(image.Width, image.Height, image.Data, name);
    }

    /// <summary>The square of <paramref name="side"/> pixels whose top-left corner is at (<paramref name="left"/>, <paramref name="top"/>), clamped into the picture.</summary>
    public AvatarPicture CropSquare(int left, int top, int side)
    {
        side = Math.Clamp(side, 1, Math.Min(Width, Height));
        left = Math.Clamp(left, 0, Width - side);
        top = Math.Clamp(top, 0, Height - side);
        var target = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
            Array.Copy(Rgba, ((top + y) * Width + left) * 4, target, y * side * 4, side * 4);
        return new AvatarPicture(side, side, target, Name);
    }
}
