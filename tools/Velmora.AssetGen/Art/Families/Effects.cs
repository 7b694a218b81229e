/*
 * Yields the white effect pictures, each pairing a size with a callback that paints it. Softness
 * comes from two means, alpha gradients that fade outwards and blur mask filters on the paint.
 * Coordinates are fixed numbers that fit each picture's size, so a size changed in All must be
 * changed in its drawing method too.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>Glows, halos, rays and sparkles. White on transparent: screens tint and fade them.</summary>
public static class Effects
{
    private const string Folder = "CustomerSpecific/Effects";

    public static IEnumerable<Picture> All()
    {
        yield return new Picture($"{Folder}/halo", 256, 256, Halo, "tint; scale up to burst");
        yield return new Picture($"{Folder}/glow", 512, 512, Glow, "tint; spin slowly");
        yield return new Picture($"{Folder}/light_rays", 512, 512, Rays, "tint; spin");
        yield return new Picture($"{Folder}/flare", 128, 128, c => GemCutter.Sparkle(c, 64, 64, 60, SKColors.White), "sparkle");
        yield return new Picture($"{Folder}/ring", 256, 256, Ring, "tint; the loss rings");
        yield return new Picture($"{Folder}/star", 128, 128, Star, "tint; the loss stars");
        yield return new Picture($"{Folder}/flash", 64, 64, c => { using var p = Paints.Fill(SKColors.White); c.DrawRect(new SKRect(0, 0, 64, 64), p); }, "stretch over the screen");
    }

    private static void Halo(SKCanvas c)
    {
        // Alpha reaches 0 at radius 128, exactly the picture's edge, so no rim shows when the halo
        // is scaled up.
        using var p = Paints.Fill(Paints.Radial(new SKPoint(128, 128), 128,
            [SKColors.White, SKColors.White.Alpha(0.6f), SKColors.White.Alpha(0.15f), SKColors.White.Alpha(0)], [0f, 0.25f, 0.6f, 1f]));
        c.DrawCircle(128, 128, 128, p);
    }

    private static void Glow(SKCanvas c)
    {
        // The spikes end 6 px before the edge, and the gradient is already transparent there, so
        // the blur has nothing left to cut off.
        using var star = Shade.Star(256, 256, 250, 60, 12);
        using var p = Paints.Fill(Paints.Radial(new SKPoint(256, 256), 250, [SKColors.White.Alpha(0.9f), SKColors.White.Alpha(0)], [0.1f, 1f]));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
        c.DrawPath(star, p);
        // A second, unblurred gradient fills the middle, where the spikes meet, and fades out at
        // 140 px.
        using var core = Paints.Fill(Paints.Radial(new SKPoint(256, 256), 140, SKColors.White.Alpha(0.8f), SKColors.White.Alpha(0)));
        c.DrawCircle(256, 256, 140, core);
    }

    private static void Rays(SKCanvas c)
    {
        using var p = Paints.Fill(Paints.Radial(new SKPoint(256, 256), 256,
            [SKColors.White.Alpha(0.85f), SKColors.White.Alpha(0.4f), SKColors.White.Alpha(0)], [0f, 0.5f, 1f]));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        for (var i = 0; i < 16; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(256, 256);
            // Sixteen wedges stand 22.5 degrees apart and are 8 wide; the -4 centres each on its
            // angle, so wedge 1 spans 18.5 to 26.5. Passing false joins the arc to the centre
            // point with a line instead of starting a new contour.
            wedge.ArcTo(new SKRect(6, 6, 506, 506), i * 22.5f - 4, 8, false);
            wedge.Close();
            c.DrawPath(wedge, p);
        }
    }

    private static void Ring(SKCanvas c)
    {
        using var p = Paints.Stroke(SKColors.White, 10);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.DrawCircle(128, 128, 110, p);
        using var sharp = Paints.Stroke(SKColors.White, 4);
        // The crisp 4 px line lies over the blurred 10 px one at the same radius, giving a sharp
        // ring with a soft edge.
        c.DrawCircle(128, 128, 110, sharp);
    }

    private static void Star(SKCanvas c)
    {
        using var star = Shade.Star(64, 66, 58, 25, 5);
        using var corner = SKPathEffect.CreateCorner(6);
        using var p = Paints.Fill(SKColors.White);
        // The path effect rounds tips and notches while painting; the star path itself stays
        // sharp.
        p.PathEffect = corner;
        c.DrawPath(star, p);
    }
}
