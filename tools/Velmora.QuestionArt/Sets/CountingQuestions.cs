/*
 * Builds questions that ask how many shapes of one kind appear in a mixed picture. All turns each
 * table row into texts in two languages and a drawing callback, and Draw scatters the shapes at
 * random positions without overlap. The question number seeds the random generator, so a picture
 * comes out the same on each redraw but changes if the numbering shifts.
 */
using SkiaSharp;
using Velmora.QuestionArt.Drawing;

namespace Velmora.QuestionArt.Sets;

/// <summary>Numbers & Logic: counting one kind of shape among others.</summary>
public static class CountingQuestions
{
    /// <summary>
    /// A new member joins the other shapes by itself through Enum.GetValues, but needs an entry in
    /// Names before it can be a target and a case in Draw, where unmatched kinds become circles.
    /// </summary>
    private enum Kind { Triangle, Circle, Square, Star }

    private static readonly Dictionary<Kind, (string En, string De)> Names = new()
    {
        [Kind.Triangle] = ("triangles", "Dreiecke"),
        [Kind.Circle] = ("circles", "Kreise"),
        [Kind.Square] = ("squares", "Quadrate"),
        [Kind.Star] = ("stars", "Sterne"),
    };

    // what to count, how many, how many other shapes around them
    private static readonly (Kind Target, int Count, int Others, int Difficulty)[] Pictures =
    [
        (Kind.Triangle, 4, 5, 1), (Kind.Star, 5, 6, 1), (Kind.Circle, 6, 7, 1), (Kind.Square, 7, 6, 2),
        (Kind.Triangle, 8, 8, 2), (Kind.Star, 9, 7, 2), (Kind.Circle, 11, 8, 3), (Kind.Square, 12, 9, 3),
    ];

    public static IEnumerable<PictureQuestion> All(int firstNumber)
    {
        var number = firstNumber;
        foreach (var (target, count, others, difficulty) in Pictures)
        {
            var (en, de) = Names[target];
            var otherKinds = Enum.GetValues<Kind>().Where(k => k != target).ToArray();
            var wrong = new[] { count - 1, count + 1, count + 2 }.Select(n => n.ToString()).ToArray();
            // A copy is needed because the callback runs later, when the shared number has already
            // moved on.
            var seed = number;
            yield return new PictureQuestion("puzzles", number++, difficulty,
                new Texts($"How many {en} can you see in the picture?", count.ToString(), wrong,
                    $"Count them one by one, ticking off each: there are {count} {en} among the other shapes."),
                new Texts($"Wie viele {de} siehst du auf dem Bild?", count.ToString(), wrong,
                    $"Zähle sie einzeln und hake jede Form ab: Zwischen den anderen Formen sind {count} {de}."),
                [new DrawnPicture($"count_{en}_{count}", Picture.Width, Picture.Height,
                    (c, b) => Draw(c, b, target, count, otherKinds, others, new Random(seed)))]);
        }
    }

    private static void Draw(SKCanvas canvas, SKRect bounds, Kind target, int count, Kind[] otherKinds, int others, Random random)
    {
        Picture.Card(canvas, bounds);
        // The other kinds are dealt in turn, so 5 others over 3 kinds come out as 2, 2 and 1.
        // Targets come first and are placed while there is most room.
        var kinds = Enumerable.Repeat(target, count).Concat(Enumerable.Range(0, others).Select(i => otherKinds[i % otherKinds.Length])).ToList();
        var placed = new List<(float X, float Y, float R)>();
        foreach (var kind in kinds)
        {
            // place each shape where it touches no other, so every one can be counted
            for (var attempt = 0; attempt < 2000; attempt++)
            {
                // Radii stay below 36 and centres at least 50 from the edge, which leaves a margin
                // of 14 or more. The order of the random calls is part of the result: changing it
                // alters the pictures for existing seeds.
                var r = 24 + (float)random.NextDouble() * 12;
                var x = bounds.Left + 50 + (float)random.NextDouble() * (bounds.Width - 100);
                var y = bounds.Top + 50 + (float)random.NextDouble() * (bounds.Height - 100);
                // Compares squared distances, so no root is needed; the extra 10 is the smallest
                // gap between two bounding circles.
                if (placed.Any(p => MathF.Pow(p.X - x, 2) + MathF.Pow(p.Y - y, 2) < MathF.Pow(p.R + r + 10, 2))) continue;
                placed.Add((x, y, r));
                var colour = Shapes.Bright[random.Next(Shapes.Bright.Length)];
                var turn = (float)random.NextDouble() * MathF.PI * 2;
                using var path = kind switch
                {
                    Kind.Triangle => Shapes.Polygon(x, y, r, 3, turn),
                    Kind.Square => Shapes.Polygon(x, y, r, 4, turn),
                    Kind.Star => Shapes.Star(x, y, r, turn),
                    _ => Circle(x, y, r * 0.85f),
                };
                Shapes.DrawWithShadow(canvas, path, colour);
                break;
            }
        }
        // A shape that finds no place in 2000 attempts is skipped, which would make the stated
        // answer wrong, so the picture fails instead.
        if (placed.Count != kinds.Count) throw new InvalidOperationException($"could not place {kinds.Count} shapes");
    }

    /// <summary>
    /// The caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath Circle(float x, float y, float r)
    {
        var path = new SKPath();
        path.AddCircle(x, y, r);
        return path;
    }
}
