/*
 * Paints the symbol for a topic id: Draw picks one private method and passes it the canvas and the
 * inks. Most shapes are a solid body made with ink.Fill and ink.Stroke, with details laid on top
 * by ink.CutFill and ink.CutStroke, so the order of the draw calls matters. Coordinates are units
 * of the 100 box; the caller scales and places the canvas beforehand, as TopicArt does for icons,
 * knowledge points and the background pattern. Clips and turns are wrapped in Save and Restore so
 * that they end with the detail they serve.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>
/// One pictogram per topic, drawn in a 100 × 100 box with the body roughly inside 12…88 so that it
/// sits well in a disc. Shapes are chunky on purpose: they must read at 48 px on a half-size window.
/// </summary>
public static class TopicPictograms
{
    public static void Draw(string topicId, SKCanvas c, Ink ink)
    {
        switch (topicId)
        {
            case "geography": Globe(c, ink); break;
            case "history": Temple(c, ink); break;
            case "science": Flask(c, ink); break;
            case "nature": Leaf(c, ink); break;
            case "space": Planet(c, ink); break;
            case "sports": Ball(c, ink); break;
            case "music": Notes(c, ink); break;
            case "arts": PainterPalette(c, ink); break;
            case "literature": Book(c, ink); break;
            case "food": Cutlery(c, ink); break;
            case "technology": Chip(c, ink); break;
            case "puzzles": PuzzlePiece(c, ink); break;
            // Ids are compared case-sensitively, and a new topic needs a case here before its
            // pictures can be drawn.
            default: throw new ArgumentException($"no pictogram for topic '{topicId}'");
        }
    }

    private static void Globe(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var stand = ink.Stroke(6.5f);
        using var arc = new SKPath();
        // Shares its centre (50, 44) with the globe. Radius 37 less half the stroke leaves 4.75
        // units of air around the globe's 29, and turning about that centre keeps it even.
        arc.AddArc(new SKRect(13, 7, 87, 81), 0, 170);
        c.Save();
        c.RotateDegrees(-25, 50, 44);
        c.DrawPath(arc, stand);
        c.Restore();
        c.DrawRect(new SKRect(46.5f, 80, 53.5f, 86), body);
        c.DrawRoundRect(new SKRect(31, 85, 69, 92), 3.5f, 3.5f, body);

        using var globe = Shade.Circle(50, 44, 29);
        c.DrawPath(globe, body);
        c.Save();
        // The grid lines are longer than the globe is wide (18 to 82 against 21 to 79); the clip
        // trims them at its edge and keeps them off the stand.
        c.ClipPath(globe, antialias: true);
        using var grid = ink.CutStroke(3.6f);
        c.DrawOval(new SKRect(37, 15, 63, 73), grid);
        c.DrawLine(50, 14, 50, 74, grid);
        c.DrawLine(18, 44, 82, 44, grid);
        using var lat = new SKPath();
        lat.MoveTo(24, 29); lat.QuadTo(50, 36, 76, 29);
        lat.MoveTo(24, 59); lat.QuadTo(50, 52, 76, 59);
        c.DrawPath(lat, grid);
        c.Restore();
    }

    private static void Temple(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var roof = new SKPath();
        roof.MoveTo(14, 35); roof.LineTo(50, 13); roof.LineTo(86, 35); roof.Close();
        using var round = ink.Stroke(4);
        c.DrawPath(roof, body);
        c.DrawPath(roof, round);
        c.DrawRoundRect(new SKRect(17, 38, 83, 45), 1.5f, 1.5f, body);
        // Column centres mirror about x = 50. Their 13 wide capitals leave gaps of over 2 units,
        // and each shaft stops at 74 to keep a slit above the step at 76.
        foreach (var x in new[] { 27f, 42.3f, 57.7f, 73f })
        {
            c.DrawRect(new SKRect(x - 4.5f, 48, x + 4.5f, 74), body);
            c.DrawRect(new SKRect(x - 6.5f, 47, x + 6.5f, 50), body);
        }
        c.DrawRoundRect(new SKRect(17, 76, 83, 81.5f), 1.5f, 1.5f, body);
        c.DrawRoundRect(new SKRect(12, 84, 88, 90), 2, 2, body);
        using var medallion = ink.CutFill();
        c.DrawCircle(50, 28.5f, 4, medallion);
    }

    private static void Flask(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var flask = new SKPath();
        flask.MoveTo(41, 16); flask.LineTo(41, 38);
        flask.LineTo(19, 76); flask.QuadTo(15, 86, 26, 87);
        flask.LineTo(74, 87); flask.QuadTo(85, 86, 81, 76);
        flask.LineTo(59, 38); flask.LineTo(59, 16); flask.Close();
        c.DrawPath(flask, body);
        c.DrawRoundRect(new SKRect(35, 10, 65, 17), 3.5f, 3.5f, body);

        c.Save();
        // Clipping to the flask's own outline lets the wave run from 14 to 88 and still end at the
        // glass, which at y = 60 spans only about 28 to 72.
        c.ClipPath(flask, antialias: true);
        using var wave = ink.CutStroke(3.6f);
        using var surface = new SKPath();
        surface.MoveTo(14, 60); surface.CubicTo(30, 54, 42, 66, 54, 60); surface.CubicTo(64, 55, 74, 63, 88, 58);
        c.DrawPath(surface, wave);
        using var bubble = ink.CutFill();
        c.DrawCircle(42, 74, 4.5f, bubble);
        c.DrawCircle(57, 78, 3.2f, bubble);
        c.DrawCircle(54, 69, 2.4f, bubble);
        c.DrawCircle(47, 44, 2.6f, bubble);
        c.Restore();
    }

    private static void Leaf(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var stem = ink.Stroke(6);
        c.DrawLine(27, 75, 14, 89, stem);
        using var leaf = new SKPath();
        leaf.MoveTo(25, 77);
        leaf.CubicTo(14, 46, 36, 16, 86, 13);
        leaf.CubicTo(86, 58, 62, 86, 25, 77);
        leaf.Close();
        c.DrawPath(leaf, body);
        using var vein = ink.CutStroke(3.6f);
        using var rib = new SKPath();
        // The rib stops short of the tip at (86, 13) and of the base at (25, 77), so the cut does
        // not split the outline at either end.
        rib.MoveTo(28, 73); rib.QuadTo(50, 52, 76, 24);
        c.DrawPath(rib, vein);
        using var veins = ink.CutStroke(2.8f);
        c.DrawLine(42, 59, 40, 44, veins);
        c.DrawLine(54, 47, 53, 32, veins);
        c.DrawLine(45, 56, 60, 58, veins);
        c.DrawLine(57, 44, 71, 45, veins);
    }

    private static void Planet(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var ringPaint = ink.Stroke(6);
        using var gap = ink.CutStroke(13);
        var ring = new SKRect(8, 40, 92, 62);
        using var back = new SKPath();
        // Angles run clockwise from the right, so 180 to 360 is the upper half of the ring,
        // painted before the planet and partly hidden by it; 0 to 180 is the lower half, painted
        // after.
        back.AddArc(ring, 180, 180);
        using var front = new SKPath();
        front.AddArc(ring, 0, 180);

        c.Save();
        c.RotateDegrees(-18, 50, 51);
        c.DrawPath(back, ringPaint);
        c.Restore();
        c.DrawCircle(50, 51, 23, body);
        c.Save();
        c.ClipPath(Shade.Circle(50, 51, 23), antialias: true);
        using var band = ink.CutStroke(3);
        c.RotateDegrees(-18, 50, 51);
        c.DrawLine(20, 44, 80, 44, band);
        c.Restore();
        c.Save();
        c.RotateDegrees(-18, 50, 51);
        c.Save();
        // Set after the turn, so this clip tilts with the ring. It keeps the wide cut stroke from
        // spilling past the ring's ends at y = 51 onto the back half.
        c.ClipRect(new SKRect(0, 51, 100, 100));
        // Width 13 against the ring's 6 clears 3.5 units on each side, which separates the front
        // of the ring from the planet.
        c.DrawPath(front, gap);
        c.DrawPath(front, ringPaint);
        c.Restore();
        c.Restore();
        using var star = Shade.Star(20, 20, 7, 2.4f, 4);
        c.DrawPath(star, body);
        using var star2 = Shade.Star(82, 82, 5.5f, 2, 4);
        c.DrawPath(star2, body);
        c.DrawCircle(80, 19, 2.6f, body);
    }

    private static void Ball(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var ball = Shade.Circle(50, 50, 36);
        c.DrawPath(ball, body);
        c.Save();
        // Seams and patches stop at 31.5, leaving a plain border of the ball out to 36. The rim
        // line is drawn after Restore because the clip would cut off its outer half.
        c.ClipPath(Shade.Circle(50, 50, 31.5f), antialias: true);
        using var patch = ink.CutFill();
        using var seam = ink.CutStroke(3.2f);
        var centre = Shade.Regular(50, 50, 11.5f, 5);
        using var pent = Shade.Polygon(centre);
        c.DrawPath(pent, patch);
        for (var i = 0; i < 5; i++)
        {
            var dir = new SKPoint(centre[i].X - 50, centre[i].Y - 50);
            var len = dir.Length;
            var unit = new SKPoint(dir.X / len, dir.Y / len);
            // The seam runs from the corner at 11.5 out to 22, which is where the outer patch
            // begins: its centre is at 33 and its radius is 11.
            c.DrawLine(centre[i], new SKPoint(50 + unit.X * 22, 50 + unit.Y * 22), seam);
            var turn = MathF.Atan2(unit.Y, unit.X) + MathF.PI / 2;
            using var outer = Shade.Polygon(Shade.Regular(50 + unit.X * 33, 50 + unit.Y * 33, 11, 5, turn + MathF.PI));
            c.DrawPath(outer, patch);
        }
        c.Restore();
        using var rim = ink.CutStroke(3.2f);
        c.DrawCircle(50, 50, 31.5f, rim);
    }

    private static void Notes(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        foreach (var (x, y) in new[] { (31f, 74f), (67f, 66f) })
        {
            c.Save();
            c.RotateDegrees(-22, x, y);
            c.DrawOval(new SKRect(x - 12, y - 8.5f, x + 12, y + 8.5f), body);
            c.Restore();
        }
        // Both stems overlap their note head on the right: 31 + 12 = 43 lies within 37.5 to 43.5,
        // and the second pair repeats this 36 units further right and 8 higher.
        c.DrawRect(new SKRect(37.5f, 25, 43.5f, 73), body);
        c.DrawRect(new SKRect(73.5f, 17, 79.5f, 65), body);
        using var beam = new SKPath();
        beam.MoveTo(37.5f, 22); beam.LineTo(79.5f, 12); beam.LineTo(79.5f, 24); beam.LineTo(37.5f, 34); beam.Close();
        c.DrawPath(beam, body);
        using var round = ink.Stroke(2);
        c.DrawPath(beam, round);
    }

    private static void PainterPalette(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var board = new SKPath();
        board.MoveTo(50, 14);
        // Each curve starts where the last one ended, and the sixth returns to (50, 14). The
        // second and third bend inwards and form the notch at the lower right.
        board.CubicTo(78, 14, 90, 34, 88, 52);
        board.CubicTo(86, 66, 74, 64, 68, 66);
        board.CubicTo(60, 69, 64, 78, 62, 82);
        board.CubicTo(58, 90, 44, 88, 34, 84);
        board.CubicTo(18, 77, 10, 62, 12, 46);
        board.CubicTo(14, 28, 30, 14, 50, 14);
        board.Close();
        c.DrawPath(board, body);
        using var dot = ink.CutFill();
        c.DrawCircle(33, 37, 6.5f, dot);
        c.DrawCircle(51, 29, 6.5f, dot);
        c.DrawCircle(69, 37, 6.5f, dot);
        c.DrawCircle(28, 57, 6.5f, dot);
        c.DrawCircle(45, 68, 5, dot);
    }

    private static void Book(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var left = new SKPath();
        // The right page mirrors this one about x = 50 (x becomes 100 - x), so change both
        // together. The pages lie 4 apart, and outlines of width 3 narrow that to a gap of 1.
        left.MoveTo(48, 27); left.CubicTo(38, 20, 24, 19, 11, 23);
        left.LineTo(11, 78); left.CubicTo(24, 74, 38, 76, 48, 83); left.Close();
        using var right = new SKPath();
        right.MoveTo(52, 27); right.CubicTo(62, 20, 76, 19, 89, 23);
        right.LineTo(89, 78); right.CubicTo(76, 74, 62, 76, 52, 83); right.Close();
        using var round = ink.Stroke(3);
        c.DrawPath(left, body); c.DrawPath(left, round);
        c.DrawPath(right, body); c.DrawPath(right, round);
        using var cover = ink.Stroke(5);
        using var spine = new SKPath();
        spine.MoveTo(8, 80); spine.LineTo(8, 84); spine.CubicTo(24, 80, 38, 82, 50, 89);
        spine.CubicTo(62, 82, 76, 80, 92, 84); spine.LineTo(92, 80);
        c.DrawPath(spine, cover);
        using var line = ink.CutStroke(3.2f);
        for (var i = 0; i < 4; i++)
        {
            // Gives lines at y = 34, 44, 54 and 64, each bowed slightly upwards; the right one is
            // the mirror image of the left.
            var y = 34 + i * 10;
            using var l = new SKPath();
            l.MoveTo(19, y); l.QuadTo(30, y - 3, 41, y + 1);
            using var r = new SKPath();
            r.MoveTo(59, y + 1); r.QuadTo(70, y - 3, 81, y);
            c.DrawPath(l, line);
            c.DrawPath(r, line);
        }
    }

    private static void Cutlery(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var tine = ink.Stroke(5);
        // Tines 5 wide at 24 and 42 reach from 21.5 to 44.5, exactly the head's width, and run 2
        // units into it.
        foreach (var x in new[] { 24f, 33f, 42f }) c.DrawLine(x, 13, x, 34, tine);
        using var head = new SKPath();
        head.MoveTo(21.5f, 32); head.LineTo(44.5f, 32);
        head.CubicTo(44.5f, 42, 40, 47, 36.5f, 49); head.LineTo(29.5f, 49);
        head.CubicTo(26, 47, 21.5f, 42, 21.5f, 32); head.Close();
        c.DrawPath(head, body);
        c.DrawRoundRect(new SKRect(29, 46, 37, 89), 4, 4, body);

        using var blade = new SKPath();
        blade.MoveTo(62, 11);
        blade.CubicTo(76, 16, 80, 36, 77, 54);
        blade.LineTo(62, 54);
        blade.Close();
        c.DrawPath(blade, body);
        using var round = ink.Stroke(3);
        c.DrawPath(blade, round);
        c.DrawRoundRect(new SKRect(61, 50, 71, 89), 5, 5, body);
        using var rivet = ink.CutFill();
        c.DrawCircle(66, 64, 2.2f, rivet);
        c.DrawCircle(66, 77, 2.2f, rivet);
    }

    private static void Chip(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        for (var i = 0; i < 4; i++)
        {
            // Gives 32.5, 44.2, 55.9 and 67.6, spread evenly about the middle. Each leg reaches 6
            // units into the body, which spans 24 to 76 and hides the leg's inner end.
            var p = 32.5f + i * 11.7f;
            c.DrawRoundRect(new SKRect(p - 3, 12, p + 3, 30), 2.5f, 2.5f, body);
            c.DrawRoundRect(new SKRect(p - 3, 70, p + 3, 88), 2.5f, 2.5f, body);
            c.DrawRoundRect(new SKRect(12, p - 3, 30, p + 3), 2.5f, 2.5f, body);
            c.DrawRoundRect(new SKRect(70, p - 3, 88, p + 3), 2.5f, 2.5f, body);
        }
        c.DrawRoundRect(new SKRect(24, 24, 76, 76), 8, 8, body);
        using var core = ink.CutStroke(3.6f);
        c.DrawRoundRect(new SKRect(36, 36, 64, 64), 4, 4, core);
        using var dot = ink.CutFill();
        c.DrawCircle(31.5f, 31.5f, 2.6f, dot);
        c.DrawRoundRect(new SKRect(43.5f, 43.5f, 56.5f, 56.5f), 2, 2, dot);
    }

    private static void PuzzlePiece(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var square = Shade.RoundRect(new SKRect(18, 30, 70, 82), 7);
        // The top knob reaches down to 34.5 and the right one in to 65.5, past the square's edges
        // at 30 and 70, so the union is one piece.
        using var top = Shade.Circle(44, 24, 10.5f);
        using var right = Shade.Circle(76, 56, 10.5f);
        using var leftHole = Shade.Circle(18, 56, 9);
        using var bottomHole = Shade.Circle(44, 82, 9);
        using var neckTop = new SKPath();
        neckTop.AddRect(new SKRect(38, 24, 50, 32));
        using var neckRight = new SKPath();
        neckRight.AddRect(new SKRect(68, 50, 76, 62));
        // The holes are cut out of the path itself instead of being painted with a cut ink, so
        // whatever lies behind the piece shows through them.
        var piece = square.Op(top, SKPathOp.Union)!
            .Op(neckTop, SKPathOp.Union)!
            .Op(right, SKPathOp.Union)!
            .Op(neckRight, SKPathOp.Union)!
            .Op(leftHole, SKPathOp.Difference)!
            .Op(bottomHole, SKPathOp.Difference)!;
        using (piece)
        {
            c.Save();
            c.Translate(4, 0);
            c.DrawPath(piece, body);
            c.Restore();
        }
    }
}
