/*
 * Lays out all pictures in a ten-column grid and returns the sheet as encoded bytes. Build groups
 * the pictures by folder, computes the full height first because the canvas size is fixed before
 * drawing, then walks the groups with a running y. DrawCell paints one thumbnail and its labels,
 * and the layout constants tie the height sum to the drawing loop.
 */
using SkiaSharp;
using Velmora.AssetGen.Art;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Review;

/// <summary>
/// One picture with every generated picture on it, grouped by folder, each on a checkerboard so that
/// transparency and soft shadows show, labelled with its file name and pixel size.
/// </summary>
public static class ContactSheet
{
    public const string Path = "_review/contact_sheet.png";
    private const int Columns = 10;
    private const int Cell = 180;
    private const int Thumb = 150;
    private const int LabelHeight = 34;
    private const int HeaderHeight = 36;
    private const int Margin = 20;

    /// <summary>
    /// The two lists run in parallel: encoded[i] must hold the image bytes of pictures[i], and a
    /// shorter encoded list throws.
    /// </summary>
    public static byte[] Build(IReadOnlyList<Picture> pictures, IReadOnlyList<byte[]> encoded)
    {
        // GroupBy keeps folders in order of first appearance and pictures in input order, so the
        // sheet is as stable as its input.
        var groups = pictures.Select((p, i) => (Picture: p, Bytes: encoded[i]))
            .GroupBy(e => Folder(e.Picture.Name))
            .ToList();
        // Must add up exactly what the drawing loop adds to y, or the last rows are cut off. A
        // group of 23 pictures takes 36 + 3 * (180 + 34) = 678 pixels.
        var height = Margin + groups.Sum(g => HeaderHeight + Rows(g.Count()) * (Cell + LabelHeight)) + Margin;
        var width = Margin * 2 + Columns * Cell;

        return Png.Render(width, height, canvas =>
        {
            canvas.Clear(new SKColor(0x24, 0x2B, 0x33));
            float y = Margin;
            foreach (var group in groups)
            {
                PixelFont.Draw(canvas, group.Key, Margin, y + 12, 2.5f, new SKColor(0xCB, 0xEF, 0xF7));
                y += HeaderHeight;
                var items = group.ToList();
                for (var i = 0; i < items.Count; i++)
                {
                    var x = Margin + i % Columns * Cell;
                    var top = y + i / Columns * (Cell + LabelHeight);
                    DrawCell(canvas, items[i].Picture, items[i].Bytes, x, top);
                }
                y += Rows(items.Count) * (Cell + LabelHeight);
            }
        });
    }

    /// <summary>
    /// Rounds up in integer arithmetic: 10 pictures need 1 row, 11 need 2.
    /// </summary>
    private static int Rows(int count) => (count + Columns - 1) / Columns;

    /// <summary>
    /// Keeps everything before the last slash, so "a/b/c" falls under "a/b"; a name without a slash
    /// goes to the group with the empty heading.
    /// </summary>
    private static string Folder(string name) => name.Contains('/') ? name[..name.LastIndexOf('/')] : "";

    private static void DrawCell(SKCanvas canvas, Picture picture, byte[] bytes, float x, float y)
    {
        var box = new SKRect(x + (Cell - Thumb) / 2f, y + 8, x + (Cell + Thumb) / 2f, y + 8 + Thumb);
        Checkerboard(canvas, box);
        using var image = SKImage.FromEncodedData(bytes);
        // The smaller ratio fits the whole image without distortion: 300x100 gives min(0.5, 1.5) =
        // 0.5 and so 150x50, centred. Images smaller than the box are enlarged.
        var scale = Math.Min(box.Width / image.Width, box.Height / image.Height);
        var w = image.Width * scale;
        var h = image.Height * scale;
        var dest = SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);

        var name = picture.Name[(picture.Name.LastIndexOf('/') + 1)..];
        var lines = Wrap(name, (Cell - 8) / PixelFont.Advance);
        var ly = y + 14 + Thumb;
        // Only two lines of a long name are drawn; with the size below them they start at 164, 174
        // and 184 pixels into the 214-pixel row.
        foreach (var line in lines.Take(2))
        {
            PixelFont.Draw(canvas, line, x + (Cell - PixelFont.Width(line, 1)) / 2, ly, 1, SKColors.White);
            ly += 10;
        }
        var size = $"{picture.Width}x{picture.Height}";
        PixelFont.Draw(canvas, size, x + (Cell - PixelFont.Width(size, 1)) / 2, ly, 1, new SKColor(0x9A, 0xA5, 0xB1));
    }

    private static IEnumerable<string> Wrap(string text, int perLine)
    {
        // perLine is also the step, so it must be positive for the loop to end.
        for (var i = 0; i < text.Length; i += perLine)
            yield return text.Substring(i, Math.Min(perLine, text.Length - i));
    }

    private static void Checkerboard(SKCanvas canvas, SKRect box)
    {
        using var light = new SKPaint { Color = new SKColor(0xD8, 0xDC, 0xE0) };
        using var dark = new SKPaint { Color = new SKColor(0xB8, 0xBE, 0xC4) };
        const int square = 10;
        canvas.Save();
        // Squares are drawn whole, so the clip trims the last ones if the box side is not a
        // multiple of 10.
        canvas.ClipRect(box);
        for (var yy = 0; yy * square < box.Height; yy++)
        for (var xx = 0; xx * square < box.Width; xx++)
            canvas.DrawRect(box.Left + xx * square, box.Top + yy * square, square, square, (xx + yy) % 2 == 0 ? light : dark);
        canvas.Restore();
    }
}
