/*
 * Builds flags as Design functions that draw nothing until they are called with a canvas and a
 * rectangle. The factory methods capture colours and proportions, and OnCard places the flag on a
 * card, clips to it and runs the design. Designs measure everything from the rectangle they
 * receive, so they work at any size. Stripes and DrawCross do the shared painting, and later
 * shapes cover earlier ones.
 */
using SkiaSharp;

namespace Velmora.QuestionArt.Drawing;

/// <summary>National flags built from stripes, discs and crosses, in their usual proportions of colour.</summary>
public static class Flags
{
    /// <summary>
    /// Draws relative to the given rectangle and may spill slightly past it, because OnCard clips.
    /// </summary>
    public delegate void Design(SKCanvas canvas, SKRect flag);

    /// <summary>
    /// Sets the alpha byte, as a plain 0xRRGGBB value would otherwise be fully transparent:
    /// 0x0D5EAF becomes 0xFF0D5EAF.
    /// </summary>
    private static SKColor C(uint rgb) => new(rgb | 0xFF000000);

    public static Design Vertical(params uint[] colours) => (canvas, r) => Stripes(canvas, r, colours.Select(c => (C(c), 1f)).ToArray(), vertical: true);

    public static Design Horizontal(params uint[] colours) => (canvas, r) => Stripes(canvas, r, colours.Select(c => (C(c), 1f)).ToArray(), vertical: false);

    /// <summary>
    /// Weights are relative, not fractions: 1, 2, 1 gives bands of 25, 50 and 25 percent of the
    /// height.
    /// </summary>
    public static Design Bands(params (uint Colour, float Weight)[] bands) => (canvas, r) => Stripes(canvas, r, bands.Select(b => (C(b.Colour), b.Weight)).ToArray(), vertical: false);

    /// <summary>
    /// centreX is a fraction of the flag's width and radiusOfHeight a fraction of its height, so
    /// the disc stays round at any aspect.
    /// </summary>
    public static Design Disc(uint field, uint disc, float centreX, float radiusOfHeight) => (canvas, r) =>
    {
        using var f = Picture.Fill(C(field));
        canvas.DrawRect(r, f);
        using var d = Picture.Fill(C(disc));
        canvas.DrawCircle(r.Left + r.Width * centreX, r.MidY, r.Height * radiusOfHeight, d);
    };

    /// <summary>A Nordic cross: the upright bar stands towards the flagpole; an inner cross is drawn when given.</summary>
    public static Design NordicCross(uint field, uint cross, uint? inner = null) => (canvas, r) =>
    {
        using var f = Picture.Fill(C(field));
        canvas.DrawRect(r, f);
        // Bars are measured in sixteenths of the height. At 320 high a unit is 20: the upright
        // runs from 120 to 200 and the inner one from 140 to 180, which leaves one unit of the
        // outer cross visible on both sides.
        var unit = r.Height / 16f;
        DrawCross(canvas, r, unit * 6, unit * 4, C(cross));
        if (inner is { } i) DrawCross(canvas, r, unit * 7, unit * 2, C(i));
    };

    public static Design SwissCross() => (canvas, r) =>
    {
        using var red = Picture.Fill(C(0xDA291C));
        canvas.DrawRect(r, red);
        using var white = Picture.Fill(SKColors.White);
        // Both bars are sized from the height alone, so the arms stay equal even if the flag is
        // not square; at 320 high they are 64 thick and 200 long.
        var arm = r.Height * 0.2f;
        var length = r.Height * 0.625f;
        canvas.DrawRect(SKRect.Create(r.MidX - arm / 2, r.MidY - length / 2, arm, length), white);
        canvas.DrawRect(SKRect.Create(r.MidX - length / 2, r.MidY - arm / 2, length, arm), white);
    };

    public static Design CzechWedge() => (canvas, r) =>
    {
        using var white = Picture.Fill(SKColors.White);
        using var red = Picture.Fill(C(0xD7141A));
        using var blue = Picture.Fill(C(0x11457E));
        canvas.DrawRect(SKRect.Create(r.Left, r.Top, r.Width, r.Height / 2), white);
        canvas.DrawRect(SKRect.Create(r.Left, r.MidY, r.Width, r.Height / 2), red);
        // Drawn after both halves because it covers their left part; its tip lies at the centre of
        // the flag.
        using var wedge = new SKPath();
        wedge.MoveTo(r.Left, r.Top);
        wedge.LineTo(r.Left + r.Width / 2, r.MidY);
        wedge.LineTo(r.Left, r.Bottom);
        wedge.Close();
        canvas.DrawPath(wedge, blue);
    };

    public static Design Greek() => (canvas, r) =>
    {
        var blue = C(0x0D5EAF);
        // Even indexes are blue, so the nine stripes begin and end with blue.
        Stripes(canvas, r, Enumerable.Range(0, 9).Select(i => (i % 2 == 0 ? blue : SKColors.White, 1f)).ToArray(), vertical: false);
        var stripe = r.Height / 9;
        // Five stripes high and equally wide, so its lower edge meets a stripe boundary. The white
        // arms take the third of the five parts, leaving two blue parts on either side.
        var canton = SKRect.Create(r.Left, r.Top, stripe * 5, stripe * 5);
        using var b = Picture.Fill(blue);
        canvas.DrawRect(canton, b);
        using var w = Picture.Fill(SKColors.White);
        canvas.DrawRect(SKRect.Create(canton.Left, canton.Top + stripe * 2, canton.Width, stripe), w);
        canvas.DrawRect(SKRect.Create(canton.Left + stripe * 2, canton.Top, stripe, canton.Height), w);
    };

    /// <summary>A flag on the question card: framed, with a soft shadow, square flags kept square.</summary>
    public static void OnCard(SKCanvas canvas, SKRect bounds, Design design, float aspect = 1.5f)
    {
        Picture.Card(canvas, bounds);
        var height = bounds.Height * 0.72f;
        // The width limit can win over the height, so the height is worked out again to keep the
        // aspect. On a 720x480 card, aspect 1.5 gives 518.4x345.6, while aspect 2 is held to 604.8
        // wide and becomes 302.4 high.
        var width = Math.Min(height * aspect, bounds.Width * 0.84f);
        height = width / aspect;
        var flag = SKRect.Create(bounds.MidX - width / 2, bounds.MidY - height / 2, width, height);
        using (var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
            canvas.DrawRect(SKRect.Create(flag.Left + 4, flag.Top + 8, flag.Width, flag.Height), shadow);
        canvas.Save();
        // Cuts off the extra pixel of the last stripe, which would otherwise show on the card.
        canvas.ClipRect(flag, antialias: true);
        design(canvas, flag);
        canvas.Restore();
        // Drawn after Restore because the stroke is centred on the flag's edge, and the clip would
        // remove its outer half.
        using var edge = Picture.Stroke(new SKColor(0, 0, 0, 40), 2);
        canvas.DrawRect(flag, edge);
    }

    private static void Stripes(SKCanvas canvas, SKRect r, (SKColor Colour, float Weight)[] stripes, bool vertical)
    {
        // Dividing by the total makes the shares add up to 1; at then holds the fraction already
        // covered, so weights 1, 2, 1 start at 0, 0.25 and 0.75.
        var total = stripes.Sum(s => s.Weight);
        var at = 0f;
        foreach (var (colour, weight) in stripes)
        {
            using var paint = Picture.Fill(colour);
            var share = weight / total;
            // each stripe overlaps the next by a pixel so no seam of the card shows between them
            var rect = vertical
                ? SKRect.Create(r.Left + at * r.Width, r.Top, share * r.Width + 1, r.Height)
                : SKRect.Create(r.Left, r.Top + at * r.Height, r.Width, share * r.Height + 1);
            canvas.DrawRect(rect, paint);
            at += share;
        }
    }

    /// <summary>
    /// fromHoist is the distance from the left edge to the near side of the upright, not to its
    /// middle; the level bar is centred on the height.
    /// </summary>
    private static void DrawCross(SKCanvas canvas, SKRect r, float fromHoist, float thickness, SKColor colour)
    {
        using var paint = Picture.Fill(colour);
        var x = r.Left + fromHoist;
        canvas.DrawRect(SKRect.Create(x, r.Top, thickness, r.Height), paint);
        canvas.DrawRect(SKRect.Create(r.Left, r.MidY - thickness / 2, r.Width, thickness), paint);
    }
}
