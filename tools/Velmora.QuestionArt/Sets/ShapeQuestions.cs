/*
 * Builds questions that ask for the number of sides of a regular polygon, with the shape's name
 * given only in the feedback. All offers one side fewer, one more and two more as wrong answers,
 * so a pentagon gets 4, 6 and 7, and draws the shape in a callback that runs later.
 */
using Velmora.QuestionArt.Drawing;

namespace Velmora.QuestionArt.Sets;

/// <summary>Numbers & Logic: naming a regular polygon by its sides.</summary>
public static class ShapeQuestions
{
    private static readonly (int Sides, string En, string De, int Difficulty)[] Polygons =
    [
        (5, "pentagon", "Fünfeck", 1), (6, "hexagon", "Sechseck", 1), (7, "heptagon", "Siebeneck", 2),
        (8, "octagon", "Achteck", 2), (10, "decagon", "Zehneck", 3),
    ];

    public static IEnumerable<PictureQuestion> All(int firstNumber)
    {
        var number = firstNumber;
        foreach (var (sides, en, de, difficulty) in Polygons)
        {
            var wrong = new[] { sides - 1, sides + 1, sides + 2 }.Select(n => n.ToString()).ToArray();
            // Taken before number is incremented, so the colour follows the question number, which
            // must not be negative. A different first number recolours the shapes.
            var colour = Shapes.Bright[number % Shapes.Bright.Length];
            yield return new PictureQuestion("puzzles", number++, difficulty,
                new Texts("How many sides does this shape have?", sides.ToString(), wrong,
                    $"It has {sides} straight sides and {sides} corners: it is a regular {en}."),
                new Texts("Wie viele Seiten hat diese Form?", sides.ToString(), wrong,
                    $"Sie hat {sides} gerade Seiten und {sides} Ecken: Es ist ein regelmäßiges {de}."),
                [new DrawnPicture($"polygon_{sides}", Picture.Width, Picture.Height, (c, b) =>
                {
                    Picture.Card(c, b);
                    // The extra 0.2 radians, about 11 degrees, tilt the polygon out of its upright
                    // position.
                    using var path = Shapes.Polygon(b.MidX, b.MidY, b.Height * 0.36f, sides, -MathF.PI / 2 + 0.2f);
                    Shapes.DrawWithShadow(c, path, colour);
                })]);
        }
    }
}
