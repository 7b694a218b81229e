/*
 * Builds questions about mixing two paints, each with a picture of two splashes, a plus, an equals
 * sign and an empty dashed circle. All takes a row's code apart to find the paint names for the
 * question, and passes the row's two colours to Draw through a callback that runs later. Draw lays
 * the sum out from left to right and uses Blob for the splashes. The picture never shows the mixed
 * colour, so it does not give the answer away.
 */
using SkiaSharp;
using Velmora.QuestionArt.Drawing;

namespace Velmora.QuestionArt.Sets;

/// <summary>Art: what two paints give when mixed.</summary>
public static class PaintQuestions
{
    // the paints by name, so the question does not rest on telling the two splashes' colours apart
    private static readonly Dictionary<string, (string En, string De)> Paints = new()
    {
        ["blue"] = ("blue", "Blau"), ["yellow"] = ("yellow", "Gelb"), ["red"] = ("red", "Rot"), ["white"] = ("white", "Weiß"), ["black"] = ("black", "Schwarz"),
    };

    /// <summary>
    /// Code joins two keys of Paints with an underscore, in the same order as the colours A and B;
    /// swapping one without the other would make the text name the splashes in the wrong order.
    /// Wrong and WrongDe must list the same colours in the same order. Code also names the picture,
    /// so it has to be unique.
    /// </summary>
    private static readonly (string Code, uint A, uint B, string Right, string[] Wrong, string RightDe, string[] WrongDe, string FeedbackEn, string FeedbackDe, int Difficulty)[] Mixes =
    [
        ("blue_yellow", 0x1F5FBF, 0xF7D117, "Green", ["Purple", "Orange", "Brown"], "Grün", ["Lila", "Orange", "Braun"],
            "Blue and yellow are primary paint colours; mixed, they give green, the secondary colour between them.",
            "Blau und Gelb sind Grundfarben beim Malen; gemischt ergeben sie Grün, die Mischfarbe zwischen ihnen.", 1),
        ("red_yellow", 0xD62828, 0xF7D117, "Orange", ["Green", "Purple", "Pink"], "Orange", ["Grün", "Lila", "Rosa"],
            "Red and yellow paint mix to orange, the secondary colour between them on the colour wheel.",
            "Rote und gelbe Farbe mischen sich zu Orange, der Mischfarbe zwischen ihnen im Farbkreis.", 1),
        ("red_blue", 0xD62828, 0x1F5FBF, "Purple", ["Green", "Orange", "Brown"], "Lila", ["Grün", "Orange", "Braun"],
            "Red and blue paint mix to purple, also called violet.",
            "Rote und blaue Farbe mischen sich zu Lila, auch Violett genannt.", 1),
        ("red_white", 0xD62828, 0xFFFFFF, "Pink", ["Orange", "Purple", "Brown"], "Rosa", ["Orange", "Lila", "Braun"],
            "Adding white lightens a colour into a tint; red lightened with white becomes pink.",
            "Weiß hellt eine Farbe auf; Rot mit Weiß aufgehellt wird zu Rosa.", 2),
        ("black_white", 0x1A1A1A, 0xFFFFFF, "Grey", ["Brown", "Navy blue", "Beige"], "Grau", ["Braun", "Dunkelblau", "Beige"],
            "Black and white mix to grey; more white gives a lighter grey, more black a darker one.",
            "Schwarz und Weiß mischen sich zu Grau; mehr Weiß macht es heller, mehr Schwarz dunkler.", 1),
        ("blue_white", 0x1F5FBF, 0xFFFFFF, "Light blue", ["Purple", "Grey", "Green"], "Hellblau", ["Lila", "Grau", "Grün"],
            "White lightens blue into light blue without changing its hue.",
            "Weiß hellt Blau zu Hellblau auf, ohne den Farbton zu ändern.", 1),
    ];

    public static IEnumerable<PictureQuestion> All(int firstNumber)
    {
        var number = firstNumber;
        foreach (var m in Mixes)
        {
            // "red_white" yields the names for red and white; a part missing from Paints throws
            // when the row is reached.
            var (a, b) = (Paints[m.Code.Split('_')[0]], Paints[m.Code.Split('_')[1]]);
            yield return new PictureQuestion("arts", number++, m.Difficulty,
                new Texts($"Which colour do you get when you mix {a.En} and {b.En} paint?", m.Right, m.Wrong, m.FeedbackEn),
                new Texts($"Welche Farbe entsteht, wenn du {a.De} und {b.De} mischst?", m.RightDe, m.WrongDe, m.FeedbackDe),
                [new DrawnPicture($"paint_{m.Code}", Picture.Width, Picture.Height, (c, r) => Draw(c, r, m.A, m.B))]) { Cues = ["text"] };
        }
    }

    private static void Draw(SKCanvas canvas, SKRect bounds, uint a, uint b)
    {
        Picture.Card(canvas, bounds);
        var y = bounds.MidY;
        var r = bounds.Height * 0.15f;
        // The table colours have no alpha, and SKColor would read them as fully transparent.
        // Setting the top byte makes them opaque: 0xF7D117 becomes 0xFFF7D117.
        Blob(canvas, bounds.Left + bounds.Width * 0.15f, y, r, new SKColor(a | 0xFF000000));
        Blob(canvas, bounds.Left + bounds.Width * 0.46f, y, r, new SKColor(b | 0xFF000000));
        var ink = new SKColor(0x2D, 0x3A, 0x5A);
        using var pen = Picture.Stroke(ink, 10);
        var plusX = bounds.Left + bounds.Width * 0.30f;
        canvas.DrawLine(plusX - 22, y, plusX + 22, y, pen);
        canvas.DrawLine(plusX, y - 22, plusX, y + 22, pen);
        var eqX = bounds.Left + bounds.Width * 0.61f;
        // Two strokes 10 thick with centres 24 apart leave a clear gap of 14 between the bars.
        canvas.DrawLine(eqX - 22, y - 12, eqX + 22, y - 12, pen);
        canvas.DrawLine(eqX - 22, y + 12, eqX + 22, y + 12, pen);
        // the result is left open: an empty dashed pot
        using var dashed = Picture.Stroke(ink.WithAlpha(150), 6);
        // Dashes of 18 with gaps of 14, starting at the beginning of the circle.
        dashed.PathEffect = SKPathEffect.CreateDash([18, 14], 0);
        canvas.DrawCircle(bounds.Left + bounds.Width * 0.8f, y, r, dashed);
    }

    private static void Blob(SKCanvas canvas, float x, float y, float r, SKColor colour)
    {
        using var path = new SKPath();
        // a paint splash: a circle with soft bumps
        for (var i = 0; i <= 72; i++)
        {
            var t = i * MathF.PI * 2 / 72;
            // The radius varies between 0.88 and 1.12 of r at most. The factors 5 and 9 must stay
            // whole numbers so that the outline meets itself after a full turn.
            var bump = 1 + 0.08f * MathF.Sin(5 * t) + 0.04f * MathF.Sin(9 * t + 1);
            var (px, py) = (x + r * bump * MathF.Cos(t), y + r * bump * MathF.Sin(t));
            if (i == 0) path.MoveTo(px, py); else path.LineTo(px, py);
        }
        path.Close();
        Shapes.DrawWithShadow(canvas, path, colour);
        // Matches only opaque white, which is what Draw passes for 0xFFFFFF; the faint outline
        // keeps a white splash visible on a light background.
        if (colour == SKColors.White)
        {
            using var edge = Picture.Stroke(new SKColor(0, 0, 0, 40), 3);
            canvas.DrawPath(path, edge);
        }
    }
}
