/*
 * Draws the ring that frames a topic icon, plus its top and bottom gems, for seven stages. All
 * yields three pictures per stage, each with a callback that captures its stage and size. Border
 * paints from back to front (rays, petals, ring, studs, jewels, sparkles), so each layer hides the
 * inner part of the one behind it. Gem picks an outline by stage and leaves the cutting to
 * GemCutter. Stages count from 1 while the colour and name tables count from 0, hence the stage -
 * 1 lookups.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>
/// The progression badge parts per bracket, stage 1 (Vanilla) to 7 (Diamond). Each stage adds one
/// ornament to the one before (rim, studs, petals, a second petal row, jewels, rays) and its metal
/// gets brighter, so a higher bracket always looks worth more.
/// </summary>
public static class Badges
{
    /// <summary>
    /// Half of this, 160, is the centre and also the farthest any ornament may reach. The ray radii
    /// and the sparkle positions are written for 320 and do not follow this constant.
    /// </summary>
    public const int BorderSize = 320;

    /// <summary>The opening inside the ring: the topic's round icon (with its progress ring) goes here.</summary>
    public const float Opening = 100;

    /// <summary>
    /// Indexed by stage - 1, in step with Names; a new stage needs an entry in both and a higher
    /// loop limit in All.
    /// </summary>
    private static readonly SKColor[] Metal =
    [
        Palette.Hex("CFC9BC"), Palette.Hex("B57A4E"), Palette.Hex("DB7A3A"), Palette.Hex("C7D2DB"),
        Palette.Hex("F2C040"), Palette.Hex("27B46A"), Palette.Hex("8FE3F6"),
    ];

    private static readonly string[] Names = ["Vanilla", "Bronze", "Copper", "Silver", "Gold", "Emerald", "Diamond"];

    public static IEnumerable<Picture> All()
    {
        for (var stage = 1; stage <= 7; stage++)
        {
            // The callbacks capture s, not stage: a for loop has one shared variable, so a
            // callback run after the loop would see 8 and index past the tables.
            var s = stage;
            yield return new Picture($"CustomerSpecific/TopicFlower/topic_flower_border_stage{s}", BorderSize, BorderSize,
                c => Border(c, s), $"{Names[s - 1]}: ring around a 200 px round topic icon, centred");
            var top = TopGemSize(s);
            yield return new Picture($"CustomerSpecific/TopicFlower/topic_flower_gem_top_stage{s}", top, top,
                c => Gem(c, s, top, pointUp: true), $"{Names[s - 1]}: natural size, centred on the ring's top");
            // The cast drops the fraction: 112 gives 80.64 and so 80 px, 52 gives 37 px.
            var bottom = (int)(top * 0.72f);
            yield return new Picture($"CustomerSpecific/TopicFlower/topic_flower_gem_bottom_stage{s}", bottom, bottom,
                c => Gem(c, s, bottom, pointUp: false), $"{Names[s - 1]}: natural size, centred on the ring's bottom");
        }
    }

    /// <summary>
    /// Grows by 8 px a stage, from 52 at stage 1 to 92 at stage 6; stage 7 jumps to 112 where the
    /// formula would give 100.
    /// </summary>
    private static int TopGemSize(int stage) => stage == 7 ? 112 : 44 + stage * 8;

    private static void Border(SKCanvas c, int stage)
    {
        var metal = Metal[stage - 1];
        const float cx = BorderSize / 2f, cy = BorderSize / 2f;
        // The band widens with the stage: the outer radius is 115.5 at stage 1 and 124.5 at stage
        // 7, over the fixed inner radius of 100.
        var ringOuter = Opening + 14 + stage * 1.5f;

        if (stage >= 7) Rays(c, cx, cy, metal);
        // Petals grow in number and size from Silver on; Emerald adds a second, darker row between them.
        var petals = stage switch { 4 => 10, 5 => 12, _ => 14 };
        // Half a petal step of turn puts the back row in the gaps of the front row. It must be
        // drawn first. At stage 7 it reaches 130.5 + 19 = 149.5 px from the centre, just beyond
        // the front row's 148.9.
        if (stage >= 6) Petals(c, cx, cy, ringOuter + 6, petals, 19, metal.Darken(0.15f), MathF.PI / petals);
        if (stage >= 4) Petals(c, cx, cy, ringOuter + 2, petals, 14 + stage * 1.2f, metal, 0);

        using var outer = Shade.Circle(cx, cy, ringOuter);
        using var inner = Shade.Circle(cx, cy, Opening);
        // Cutting the opening out of the path, rather than painting over it, keeps the middle
        // transparent for the icon.
        using var ring = outer.Op(inner, SKPathOp.Difference)!;
        Shade.DropShadow(c, ring, 4, 4, 0.3f);
        using var fill = stage == 1
            ? Paints.Fill(Paints.Vertical(outer.Bounds, metal.Lighten(0.35f), metal.Darken(0.12f)))
            : Paints.Fill(Paints.Metal(new SKPoint(cx, cy), metal));
        c.DrawPath(ring, fill);
        using var edge = Paints.Stroke(metal.Darken(0.45f).Alpha(0.8f), 2);
        c.DrawPath(outer, edge);
        c.DrawPath(inner, edge);
        if (stage >= 2)
        {
            using var groove = Paints.Stroke(metal.Darken(0.3f).Alpha(0.6f), 1.5f);
            c.DrawCircle(cx, cy, (ringOuter + Opening) / 2, groove);
            using var shine = Paints.Stroke(SKColors.White.Alpha(0.55f), 1.5f);
            c.DrawCircle(cx, cy, ringOuter - 3, shine);
        }
        // Studs share the groove's radius, the middle of the band (109.25 at stage 3), and are
        // drawn later so that they sit on the line.
        if (stage >= 3) Studs(c, cx, cy, (ringOuter + Opening) / 2, stage >= 5 ? 12 : 8, metal, stage);
        if (stage >= 6) Jewels(c, cx, cy, ringOuter + 6, stage);
        if (stage >= 7)
            foreach (var (x, y, r) in new[] { (58f, 70f, 14f), (262f, 250f, 11f), (270f, 62f, 9f) })
                GemCutter.Sparkle(c, x, y, r, SKColors.White);
    }

    /// <summary>
    /// Builds one scalloped shape: the disc joins the separate petal circles, and the opening is
    /// then cut out. Because the parts are merged first, shadow, gradient and edge line follow the
    /// common outline instead of showing each circle.
    /// </summary>
    private static void Petals(SKCanvas c, float cx, float cy, float radius, int count, float size, SKColor metal, float turn)
    {
        using var petals = new SKPath();
        for (var i = 0; i < count; i++)
        {
            var a = turn + i * 2 * MathF.PI / count;
            petals.AddCircle(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a), size);
        }
        using var body = Shade.Circle(cx, cy, radius);
        using var hole = Shade.Circle(cx, cy, Opening);
        using var solid = petals.Op(body, SKPathOp.Union)!;
        using var all = solid.Op(hole, SKPathOp.Difference)!;
        Shade.DropShadow(c, all, 4, 4, 0.28f);
        using var fill = Paints.Fill(Paints.Vertical(all.Bounds, metal.Lighten(0.4f), metal.Darken(0.25f)));
        c.DrawPath(all, fill);
        using var edge = Paints.Stroke(metal.Darken(0.45f).Alpha(0.7f), 1.5f);
        c.DrawPath(all, edge);
    }

    private static void Studs(SKCanvas c, float cx, float cy, float radius, int count, SKColor metal, int stage)
    {
        for (var i = 0; i < count; i++)
        {
            // The half step keeps the top and bottom free, where the gems are centred: with 8
            // studs the first sits at -67.5 degrees, 22.5 past the top.
            var a = -MathF.PI / 2 + (i + 0.5f) * 2 * MathF.PI / count;
            var x = cx + radius * MathF.Cos(a);
            var y = cy + radius * MathF.Sin(a);
            var r = 4.5f + stage * 0.3f;
            // The gradient centre lies up and left of the stud's own, which makes the flat disc
            // read as a lit ball.
            using var stud = Paints.Fill(Paints.Radial(new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.4f,
                [SKColors.White, metal.Lighten(0.2f), metal.Darken(0.35f)], [0f, 0.35f, 1f]));
            c.DrawCircle(x, y, r, stud);
        }
    }

    private static void Jewels(SKCanvas c, float cx, float cy, float radius, int stage)
    {
        var color = stage == 7 ? Palette.Hex("BDF4FF") : Palette.Hex("2FD37C");
        foreach (var a in new[] { 0f, MathF.PI / 2, MathF.PI, 3 * MathF.PI / 2 })
        {
            // The extra 45 degrees moves the four jewels to the diagonals, clear of the top and
            // bottom gems.
            var x = cx + radius * MathF.Cos(a + MathF.PI / 4);
            var y = cy + radius * MathF.Sin(a + MathF.PI / 4);
            GemCutter.Draw(c, Shade.Regular(x, y, stage == 7 ? 15 : 12, stage == 7 ? 4 : 6), color, 0.5f, sparkle: false);
        }
    }

    private static void Rays(SKCanvas c, float cx, float cy, SKColor metal)
    {
        // the spikes' tips, their edge line and shadow stay inside the 320 px square
        using var spikes = Shade.Star(cx, cy, 156, 120, 14, MathF.PI / 14);
        using var hole = Shade.Circle(cx, cy, Opening);
        using var star = spikes.Op(hole, SKPathOp.Difference)!;
        Shade.DropShadow(c, star, 4, 3, 0.25f);
        // White holds out to 0.72 * 156, about 112 px, which lies under the ring; the visible
        // spikes run from pale metal to darker tips.
        using var fill = Paints.Fill(Paints.Radial(new SKPoint(cx, cy), 156, [SKColors.White, metal, metal.Darken(0.2f)], [0.72f, 0.85f, 1f]));
        c.DrawPath(star, fill);
        using var edge = Paints.Stroke(metal.Darken(0.4f).Alpha(0.6f), 1.5f);
        c.DrawPath(star, edge);
    }

    /// <summary>
    /// Radius and glow scale with the picture: at 112 px the radius is 40.3 and the glow 6.7. At
    /// stage 7 pointUp is handed on as pointDown, so the top gem's point faces the ring.
    /// </summary>
    private static void Gem(SKCanvas c, int stage, int size, bool pointUp)
    {
        var color = Metal[stage - 1];
        // a glowing gem is cut a little smaller, so that its glow fades out inside the picture
        float cx = size / 2f, cy = size / 2f - size * 0.03f, r = size * (stage >= 5 ? 0.36f : 0.4f);
        var turn = pointUp ? 0 : MathF.PI;
        SKPoint[] outline = stage switch
        {
            1 => Shade.Regular(cx, cy, r, 12),
            2 or 3 => Shade.Regular(cx, cy, r, 6, turn),
            4 or 5 => Shade.Regular(cx, cy, r, 8, MathF.PI / 8),
            6 => EmeraldCut(cx, cy, r),
            _ => Brilliant(cx, cy, r, pointDown: pointUp),
        };
        GemCutter.Draw(c, outline, stage == 1 ? color.Darken(0.05f) : color.Lighten(stage >= 4 ? 0.05f : 0), stage == 7 ? 0.6f : 0.55f,
            sparkle: stage >= 3, glow: stage >= 5 ? size * 0.06f : 0);
    }

    /// <summary>
    /// A tall octagon, 0.8 r by r in half size, with corners cut by 0.32 r; the points run
    /// clockwise from the top left.
    /// </summary>
    private static SKPoint[] EmeraldCut(float cx, float cy, float r)
    {
        float w = r * 0.8f, h = r, k = r * 0.32f;
        return
        [
            new(cx - w + k, cy - h), new(cx + w - k, cy - h), new(cx + w, cy - h + k), new(cx + w, cy + h - k),
            new(cx + w - k, cy + h), new(cx - w + k, cy + h), new(cx - w, cy + h - k), new(cx - w, cy - h + k),
        ];
    }

    /// <summary>A brilliant seen from the side: a flat crown and a long pointed pavilion; the top gem hangs point down.</summary>
    private static SKPoint[] Brilliant(float cx, float cy, float r, bool pointDown)
    {
        // The sign mirrors the outline vertically: 1 puts the point below the crown, -1 above it.
        var s = pointDown ? 1 : -1;
        r *= 1.1f;
        // the outline runs from the crown (0.62 r on one side) to the point (r on the other): centre that span
        cy -= s * r * 0.19f;
        return
        [
            new(cx - r * 0.55f, cy - s * r * 0.62f), new(cx + r * 0.55f, cy - s * r * 0.62f), new(cx + r, cy - s * r * 0.2f),
            new(cx, cy + s * r), new(cx - r, cy - s * r * 0.2f),
        ];
    }
}
