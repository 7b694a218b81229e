/*
 * Yields six pictures for each entry of Topics.All, each one an output name, a size and a callback
 * that paints it in the topic's colour. The callbacks lay down a base and then let
 * TopicPictograms.Draw add the symbol, with the canvas shifted and scaled so that its 100-unit box
 * lands in place; the plain icon has no base, and the border and the halo have no symbol. Disc is
 * also the base of the power-up icons, so a change to it shows there too.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>Every picture a topic owns, all in the topic's hue so a round reads as one topic at a glance.</summary>
public static class TopicArt
{
    public static IEnumerable<Picture> All()
    {
        // The id serves as part of the output name and as the key for TopicPictograms.Draw, so a
        // topic without a case there throws when drawn.
        foreach (var (id, color) in Topics.All)
        {
            yield return new Picture($"CustomerSpecific/Common/topic_{id}", 256, 256, c => Icon(c, id, color));
            yield return new Picture($"CustomerSpecific/Common/topic_{id}_round", 256, 256, c => RoundIcon(c, id, color));
            yield return new Picture($"CustomerSpecific/Common/kp_{id}", 128, 128, c => KnowledgePoint(c, id, color));
            yield return new Picture($"CustomerSpecific/Common/kp_{id}_border", 128, 128, c => KnowledgePointBorder(c, color),
                "drawn over kp_<id> at the same size");
            yield return new Picture($"CustomerSpecific/D4questionScreen/kp_halo_{id}", 256, 256, c => Halo(c, color),
                "centred behind kp_<id>; additive-looking soft glow");
            yield return new Picture($"CustomerSpecific/Backgrounds/topic_{id}", 1080, 1920, c => Background(c, id, color),
                "full-screen, stretch");
        }
    }

    /// <summary>The pictogram in the topic colour with white details, for light panels.</summary>
    public static void Icon(SKCanvas c, string id, SKColor color)
    {
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 5, 5, 5, Palette.Shadow.Alpha(0.28f)) };
        c.SaveLayer(shadow);
        // The 100 box becomes 236 px, from 10 to 246 across and 8 to 244 down, which leaves more
        // room below for the shadow.
        c.Translate(10, 8);
        c.Scale(2.36f);
        TopicPictograms.Draw(id, c, new Ink(color.Lighten(0.18f), color.Darken(0.12f), SKColors.White));
        c.Restore();
    }

    public static void RoundIcon(SKCanvas c, string id, SKColor color)
    {
        Disc(c, 128, 124, 112, color);
        GlyphOnDisc(c, id, color, 128, 124, 112);
    }

    /// <summary>A glossy disc in the topic colour with a white rim: the shared base of round icons.</summary>
    public static void Disc(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var disc = Shade.Circle(cx, cy, r);
        Shade.DropShadow(c, disc, r * 0.06f, r * 0.05f, 0.35f);
        using var rim = Paints.Fill(SKColors.White);
        c.DrawPath(disc, rim);
        using var face = Shade.Circle(cx, cy, r * 0.9f);
        using var fill = Paints.Fill(Paints.Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.45f), r * 1.5f,
            [color.Lighten(0.3f), color, color.Darken(0.22f)], [0f, 0.5f, 1f]));
        c.DrawPath(face, fill);
        Shade.InnerRim(c, face, color.Darken(0.3f).Alpha(0.35f), r * 0.025f);
        Shade.Gloss(c, face, 0.22f, 0.48f);
    }

    public static void GlyphOnDisc(SKCanvas c, string id, SKColor color, float cx, float cy, float r)
    {
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, r * 0.03f, r * 0.03f, r * 0.03f, color.Darken(0.5f).Alpha(0.45f)) };
        c.SaveLayer(shadow);
        // At r = 112 the box is about 130 px wide; its corners lie 92 px from the centre, inside
        // the coloured face of 100.8 px.
        var size = r * 1.16f;
        c.Translate(cx - size / 2, cy - size / 2);
        c.Scale(size / 100f);
        TopicPictograms.Draw(id, c, new Ink(SKColors.White, new SKColor(0xEE, 0xF4, 0xF8), color.Darken(0.04f)));
        c.Restore();
    }

    private static SKPath KnowledgeShape(float cx, float cy, float r)
    {
        var corners = Shade.Regular(cx, cy, r, 6, MathF.PI / 6);
        using var hex = Shade.Polygon(corners);
        using var rounded = SKPathEffect.CreateCorner(r * 0.18f);
        using var paint = new SKPaint { PathEffect = rounded, Style = SKPaintStyle.Fill };
        var path = new SKPath();
        // Bakes the rounded corners into a real outline, because Bounds and path operations know
        // nothing of a paint's path effect. The caller owns the returned path and disposes it.
        paint.GetFillPath(hex, path);
        return path;
    }

    public static void KnowledgePoint(SKCanvas c, string id, SKColor color)
    {
        using var shape = KnowledgeShape(64, 62, 54);
        Shade.DropShadow(c, shape, 3, 3, 0.3f);
        using var fill = Paints.Fill(Paints.Vertical(shape.Bounds, color.Lighten(0.25f), color.Darken(0.2f)));
        c.DrawPath(shape, fill);
        Shade.Gloss(c, shape, 0.25f, 0.45f);
        c.Save();
        c.Translate(64 - 33, 62 - 33);
        c.Scale(0.66f);
        TopicPictograms.Draw(id, c, new Ink(SKColors.White, new SKColor(0xEE, 0xF4, 0xF8), color));
        c.Restore();
    }

    public static void KnowledgePointBorder(SKCanvas c, SKColor color)
    {
        // The fill in KnowledgePoint has radius 54 around the same centre, so a band from 50 to 58
        // covers its edge. Move or resize both together.
        using var outer = KnowledgeShape(64, 62, 58);
        using var inner = KnowledgeShape(64, 62, 50);
        using var ring = outer.Op(inner, SKPathOp.Difference)!;
        using var metal = Paints.Fill(Paints.Vertical(outer.Bounds, new SKColor(0xFF, 0xF3, 0xC4), new SKColor(0xE2, 0xA8, 0x36)));
        c.DrawPath(ring, metal);
        using var edge = Paints.Stroke(color.Darken(0.35f).Alpha(0.5f), 1.5f);
        c.DrawPath(outer, edge);
        c.DrawPath(inner, edge);
    }

    public static void Halo(SKCanvas c, SKColor color)
    {
        var glow = color.Lighten(0.35f);
        using var paint = Paints.Fill(Paints.Radial(new SKPoint(128, 128), 128,
            [glow.Alpha(0.95f), glow.Alpha(0.55f), glow.Alpha(0.18f), glow.Alpha(0)], [0f, 0.3f, 0.65f, 1f]));
        c.DrawCircle(128, 128, 128, paint);
        using var rays = Paints.Fill(SKColors.White.Alpha(0.22f));
        rays.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        using var star = Shade.Star(128, 128, 120, 26, 8);
        c.DrawPath(star, rays);
    }

    public static void Background(SKCanvas c, string id, SKColor color)
    {
        var full = new SKRect(0, 0, 1080, 1920);
        using var sky = Paints.Fill(Paints.Vertical(full, [color.Lighten(0.22f), color, color.Darken(0.3f)], [0f, 0.45f, 1f]), dither: false);
        c.DrawRect(full, sky);
        using var light = Paints.Fill(Paints.Radial(new SKPoint(540, 560), 900, SKColors.White.Alpha(0.28f), SKColors.White.Alpha(0)), dither: false);
        c.DrawRect(full, light);

        // A sparse, tilted field of the topic's own pictogram, faint enough that text stays readable.
        c.Save();
        c.RotateDegrees(-14, 540, 960);
        using var layer = new SKPaint { Color = SKColors.White.Alpha(0.09f) };
        // Pictograms go into the layer in opaque white and the 9 % alpha is applied once at
        // Restore, so overlapping parts don't become brighter.
        c.SaveLayer(layer);
        var faint = new Ink(SKColors.White, SKColors.White, SKColors.White);
        // The grid reaches past the picture because of the tilt: a 14° turn needs x from about
        // -216 to 1296 and y from about -102 to 2022 to fill the corners.
        for (var row = -2; row < 11; row++)
        for (var col = -2; col < 6; col++)
        {
            c.Save();
            // Odd rows shift by half a column. In C# -1 % 2 is -1, so comparing with 0 also sorts
            // the negative rows correctly.
            var x = col * 320 + (row % 2 == 0 ? 0 : 160);
            c.Translate(x, row * 260);
            c.Scale(1.5f);
            c.RotateDegrees((row + col) % 2 == 0 ? -8 : 8, 50, 50);
            TopicPictograms.Draw(id, c, faint);
            c.Restore();
        }
        // The first Restore blends the faint layer in and the second ends the tilt, so the
        // vignette is drawn upright.
        c.Restore();
        c.Restore();

        using var vignette = Paints.Fill(Paints.Radial(new SKPoint(540, 900), 1250,
            [SKColors.Black.Alpha(0), SKColors.Black.Alpha(0), SKColors.Black.Alpha(0.22f)], [0f, 0.6f, 1f]), dither: false);
        c.DrawRect(full, vignette);
    }
}
