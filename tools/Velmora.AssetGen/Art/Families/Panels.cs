/*
 * Draws stretchable panels, buttons, bars, toggles and list rows, plus the two image masks. All
 * pairs each picture with a note that gives its slice borders, and the drawing methods use fixed
 * coordinates that belong to those borders. Rounded corners must stay inside the border slices,
 * because whatever lies in the middle is stretched. Widening a margin or a radius therefore means
 * checking the note in All as well.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>
/// Nine-slice panels and buttons. Buttons stand on a 9 px lip; the pressed picture drops the face by
/// the same 9 px, which is what the button loader moves the content by, so label and face move together.
/// </summary>
public static class Panels
{
    /// <summary>
    /// Height of the visible lip and also the travel of the pressed face; Button uses it for both,
    /// so the two cannot drift apart here.
    /// </summary>
    public const float Lip = 9;
    private const string Folder = "CustomerSpecific/UI";

    public static IEnumerable<Picture> All()
    {
        yield return new Picture($"{Folder}/panel", 160, 160, c => Panel(c, SKColors.White), "nine-slice 64 64 64 64; shadow inside the picture");
        yield return new Picture($"{Folder}/panel_sky", 160, 160, c => Panel(c, Palette.Key("profileBackground")), "nine-slice 64 64 64 64");
        yield return new Picture($"{Folder}/panel_question", 160, 160, QuestionPanel, "nine-slice 64 64 64 64; light, for question text");

        // the two coloured buttons carry white text: their faces are the deep shades, dark enough behind it
        foreach (var (style, face) in new[] { ("primary", Palette.PlayerDeep), ("play", Palette.OpponentDeep), ("answer", SKColors.White), ("correct", Palette.Correct), ("incorrect", Palette.Incorrect) })
        {
            var f = face;
            yield return new Picture($"{Folder}/button_{style}_up", 200, 136, c => Button(c, f, pressed: false), "nine-slice 56 44 56 56");
            yield return new Picture($"{Folder}/button_{style}_down", 200, 136, c => Button(c, f, pressed: true), "nine-slice 56 44 56 56");
            // The style's own face colour is not used, so the disabled pictures of all styles look
            // the same.
            yield return new Picture($"{Folder}/button_{style}_disabled", 200, 136, c => Button(c, Palette.Swatch("G5"), pressed: false), "nine-slice 56 44 56 56");
        }

        yield return new Picture($"{Folder}/bar_track", 96, 48, BarTrack, "nine-slice 24 24 24 24");
        yield return new Picture($"{Folder}/bar_fill", 96, 48, c => BarFill(c, new SKColor(0xF4, 0xF7, 0xFA)), "nine-slice 24 24 24 24; white, tint it");
        yield return new Picture($"{Folder}/bar_fill_player", 96, 48, c => BarFill(c, Palette.Player), "nine-slice 24 24 24 24");
        yield return new Picture($"{Folder}/bar_fill_opponent", 96, 48, c => BarFill(c, Palette.Opponent), "nine-slice 24 24 24 24");
        yield return new Picture($"{Folder}/toggle_track", 128, 64, ToggleTrack, "nine-slice 32 32 32 32; white, tint with the on/off colours");
        yield return new Picture($"{Folder}/toggle_handle", 64, 64, ToggleHandle);
        yield return new Picture($"{Folder}/row", 160, 120, c => Row(c, SKColors.White), "nine-slice 40 40 40 40; list row");
        yield return new Picture($"{Folder}/row_highlight", 160, 120, c => Row(c, Palette.Key("leaderboardListBar")), "nine-slice 40 40 40 40; the player's own row");
        yield return new Picture("Masks/circle", 256, 256, c => MaskShape(c, round: true), "avatar mask");
        yield return new Picture("Masks/rounded_square", 256, 256, c => MaskShape(c, round: false), "picture-answer mask");
    }

    private static void Panel(SKCanvas c, SKColor color)
    {
        // The margins are 16 px at the sides, 12 above and 20 below, where the shadow falls. With
        // the radius, the largest corner takes 20 + 36 = 56 px, inside the 64 px slice.
        using var shape = Shade.RoundRect(new SKRect(16, 12, 144, 140), 36);
        Shade.DropShadow(c, shape, 8, 5, 0.22f);
        // undithered: the nine-slice stretches the middle many times over, and stretched dither reads as a checker pattern
        using var fill = Paints.Fill(Paints.Vertical(shape.Bounds, color, color.Darken(0.03f)), dither: false);
        c.DrawPath(shape, fill);
        using var edge = Paints.Stroke(Palette.Shadow.Alpha(0.08f), 1.5f);
        c.DrawPath(shape, edge);
    }

    private static void QuestionPanel(SKCanvas c)
    {
        using var shape = Shade.RoundRect(new SKRect(16, 12, 144, 140), 36);
        Shade.DropShadow(c, shape, 10, 6, 0.18f);
        // A flat fill, so stretching the middle shows no bands behind the text.
        using var fill = Paints.Fill(SKColors.White);
        c.DrawPath(shape, fill);
        using var accent = Paints.Stroke(Palette.Sky.Darken(0.05f), 3);
        // Inset by 6 px, with the radius cut from 36 to 30 by the same 6, so the accent line runs
        // parallel to the panel's edge round the corners.
        using var inner = Shade.RoundRect(new SKRect(22, 18, 138, 134), 30);
        c.DrawPath(inner, accent);
    }

    /// <summary>
    /// Paints a body in the lip colour and then a 102 px high face over it. Raised, the face spans
    /// 10 to 112 and leaves the lip visible down to 121; pressed, it spans 19 to 121 and ends level
    /// with the body. The body stays put, so both pictures keep the same outline.
    /// </summary>
    private static void Button(SKCanvas c, SKColor face, bool pressed)
    {
        var top = pressed ? 10 + Lip : 10;
        // White would darken to a plain shade of grey, so the white answer button takes its lip,
        // and below its rim, from the palette's greys.
        var lipColor = face == SKColors.White ? Palette.Swatch("G5") : face.Darken(0.28f);
        using var body = Shade.RoundRect(new SKRect(14, 10, 186, 112 + Lip), 40);
        // Pressed, the shadow gets smaller and fainter, as if the button were closer to the
        // screen.
        Shade.DropShadow(c, body, pressed ? 4 : 7, pressed ? 2 : 5, pressed ? 0.18f : 0.25f);
        using var lip = Paints.Fill(lipColor);
        c.DrawPath(body, lip);
        using var faceShape = Shade.RoundRect(new SKRect(14, top, 186, top + 102), 40);
        var shade = pressed ? face.Darken(0.06f) : face;
        using var fill = Paints.Fill(Paints.Vertical(faceShape.Bounds, shade.Lighten(0.16f), shade.Darken(0.04f)));
        c.DrawPath(faceShape, fill);
        Shade.Gloss(c, faceShape, pressed ? 0.12f : 0.22f, 0.45f);
        using var rim = Paints.Stroke(face == SKColors.White ? Palette.Swatch("G4") : face.Darken(0.2f).Alpha(0.5f), 1.5f);
        c.DrawPath(faceShape, rim);
    }

    private static void BarTrack(SKCanvas c)
    {
        // The radius is half the 40 px height, so the ends are full half circles. They end at 22
        // px, inside the 24 px slices.
        using var shape = Shade.RoundRect(new SKRect(2, 4, 94, 44), 20);
        using var fill = Paints.Fill(Paints.Vertical(shape.Bounds, Palette.Shadow.Alpha(0.32f), Palette.Shadow.Alpha(0.18f)));
        c.DrawPath(shape, fill);
        Shade.InnerRim(c, shape, Palette.Shadow.Alpha(0.25f), 3);
    }

    private static void BarFill(SKCanvas c, SKColor color)
    {
        // Lies 2 px inside the track on every side, so a rim of track stays visible; the radius is
        // again half the height, 18 of 36.
        using var shape = Shade.RoundRect(new SKRect(4, 6, 92, 42), 18);
        using var fill = Paints.Fill(Paints.Vertical(shape.Bounds, color.Lighten(0.25f), color.Darken(0.12f)));
        c.DrawPath(shape, fill);
        using var sheen = Paints.Fill(SKColors.White.Alpha(0.35f));
        c.DrawRoundRect(new SKRect(12, 10, 84, 18), 4, 4, sheen);
    }

    private static void ToggleTrack(SKCanvas c)
    {
        // A pill with a radius of half its 52 px height; its ends stop at 30 px, inside the 32 px
        // slices.
        using var shape = Shade.RoundRect(new SKRect(4, 6, 124, 58), 26);
        using var fill = Paints.Fill(SKColors.White);
        c.DrawPath(shape, fill);
        Shade.InnerRim(c, shape, Palette.Shadow.Alpha(0.15f), 3);
    }

    private static void ToggleHandle(SKCanvas c)
    {
        // At 48 px across, the knob is 4 px smaller than the track is high, and its margins hold
        // the shadow.
        using var knob = Shade.Circle(32, 30, 24);
        Shade.DropShadow(c, knob, 4, 3, 0.3f);
        using var fill = Paints.Fill(Paints.Vertical(knob.Bounds, SKColors.White, Palette.Swatch("G3")));
        c.DrawPath(knob, fill);
    }

    private static void Row(SKCanvas c, SKColor color)
    {
        // The largest corner takes 10 + 24 = 34 px, shadow margin included, which fits the 40 px
        // slice.
        using var shape = Shade.RoundRect(new SKRect(8, 6, 152, 110), 24);
        Shade.DropShadow(c, shape, 5, 3, 0.14f);
        using var fill = Paints.Fill(color);
        c.DrawPath(shape, fill);
    }

    /// <summary>
    /// The shape fills the picture from edge to edge with no margin or shadow, since anything more
    /// would become part of the mask.
    /// </summary>
    private static void MaskShape(SKCanvas c, bool round)
    {
        using var fill = Paints.Fill(SKColors.White);
        if (round) c.DrawCircle(128, 128, 128, fill);
        else c.DrawRoundRect(new SKRect(0, 0, 256, 256), 40, 40, fill);
    }
}
