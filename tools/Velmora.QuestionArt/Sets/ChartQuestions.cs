/*
 * Turns each row of the Charts table into a question in two languages with a drawn bar chart. All
 * numbers the rows, Texts works out the right and wrong answers from the same values that Draw
 * paints, and the picture itself is drawn only when its delegate is called. A bar's index links
 * its value, its entry in Bars and the number printed under it.
 */
using SkiaSharp;
using Velmora.QuestionArt.Drawing;

namespace Velmora.QuestionArt.Sets;

/// <summary>Numbers & Logic: reading a bar chart with four coloured bars on a scale from 0 to 10.</summary>
public static class ChartQuestions
{
    // each bar carries its number under it, and the texts name bars by number and colour: the number is the cue for
    // players who cannot tell the colours apart
    private static readonly (string En, string De, SKColor Colour)[] Bars =
    [
        ("red", "rot", new SKColor(0xE5, 0x48, 0x4D)),
        ("blue", "blau", new SKColor(0x2F, 0x80, 0xED)),
        ("green", "grün", new SKColor(0x27, 0xAE, 0x60)),
        ("yellow", "gelb", new SKColor(0xF2, 0xB7, 0x05)),
    ];

    /// <summary>
    /// ValueOf uses only A and Difference uses A and B, as indexes from 0; the other kinds ignore
    /// both.
    /// </summary>
    private enum Ask { Tallest, Shortest, ValueOf, Difference, Sum }

    // the four values (red, blue, green, yellow), what is asked, about which bars
    private static readonly (int[] Values, Ask Ask, int A, int B, int Difficulty)[] Charts =
    [
        ([4, 7, 9, 2], Ask.Tallest, 0, 0, 1),
        ([8, 3, 6, 5], Ask.Shortest, 0, 0, 1),
        ([5, 8, 2, 6], Ask.ValueOf, 1, 0, 1),
        ([9, 4, 7, 3], Ask.Difference, 0, 3, 2),
        ([3, 6, 10, 1], Ask.Difference, 2, 1, 2),
        ([2, 5, 4, 7], Ask.Sum, 0, 0, 3),
    ];

    /// <summary>
    /// Numbers follow the table order, so inserting or moving a row changes the ids of the rows
    /// after it.
    /// </summary>
    public static IEnumerable<PictureQuestion> All(int firstNumber)
    {
        var number = firstNumber;
        foreach (var (values, ask, a, b, difficulty) in Charts)
        {
            var (en, de) = Texts(values, ask, a, b);
            // Two digits per value keep codes distinct: 4, 7, 9, 2 gives chart_04070902. Rows with
            // equal values would share a code, which is harmless because the picture depends on
            // the values alone.
            var code = $"chart_{string.Join("", values.Select(v => v.ToString("00")))}";
            yield return new PictureQuestion("puzzles", number++, difficulty, en, de,
                [new DrawnPicture(code, Picture.Width, Picture.Height, (c, r) => Draw(c, r, values))]) { Cues = ["label"] };
        }
    }

    private static (Texts En, Texts De) Texts(int[] v, Ask ask, int a, int b)
    {
        string BarEn(int i) => $"Bar {i + 1} ({Bars[i].En})";
        string BarDe(int i) => $"Balken {i + 1} ({Bars[i].De})";
        // Assumes exactly four bars, which leaves three wrong answers.
        var others = (int right) => Enumerable.Range(0, 4).Where(i => i != right).ToArray();
        switch (ask)
        {
            case Ask.Tallest:
            case Ask.Shortest:
            {
                var tallest = ask == Ask.Tallest;
                // IndexOf returns the first match, so the highest or lowest value must occur only
                // once, or a wrong answer would be right as well.
                var right = Array.IndexOf(v, tallest ? v.Max() : v.Min());
                return (new("Which bar is the " + (tallest ? "tallest?" : "shortest?"), BarEn(right), others(right).Select(BarEn).ToArray(),
                            $"{BarEn(right)} reaches {v[right]} on the scale, {(tallest ? "higher" : "lower")} than any other bar."),
                        new("Welcher Balken ist am " + (tallest ? "höchsten?" : "niedrigsten?"), BarDe(right), others(right).Select(BarDe).ToArray(),
                            $"{BarDe(right)} reicht bis {v[right]} auf der Skala, {(tallest ? "höher" : "niedriger")} als jeder andere."));
            }
            case Ask.ValueOf:
                // Lowercasing suits "Bar 2 (blue)" to the middle of an English sentence; the
                // German noun keeps its capital.
                return (new($"Which value does {BarEn(a).ToLowerInvariant()} show?", v[a].ToString(), Near(v[a]), $"The top of {BarEn(a).ToLowerInvariant()} lines up with {v[a]} on the scale."),
                        new($"Welchen Wert zeigt {BarDe(a)}?", v[a].ToString(), Near(v[a]), $"Die Oberkante von {BarDe(a)} liegt auf Höhe der {v[a]} der Skala."));
            case Ask.Difference:
            {
                // Bar A must be the taller one for the wording to hold: row 9, 4, 7, 3 with bars 0
                // and 3 gives 9 - 3 = 6.
                var d = v[a] - v[b];
                return (new($"How much higher is {BarEn(a).ToLowerInvariant()} than {BarEn(b).ToLowerInvariant()}?", d.ToString(), Near(d),
                            $"{BarEn(a)} shows {v[a]} and {BarEn(b).ToLowerInvariant()} {v[b]}: {v[a]} − {v[b]} = {d}."),
                        new($"Um wie viel ist {BarDe(a)} höher als {BarDe(b)}?", d.ToString(), Near(d),
                            $"{BarDe(a)} zeigt {v[a]}, {BarDe(b)} {v[b]}: {v[a]} − {v[b]} = {d}."));
            }
            default:
            {
                var sum = v.Sum();
                return (new("What do all four bars add up to?", sum.ToString(), Near(sum), $"{string.Join(" + ", v)} = {sum}."),
                        new("Wie viel ergeben alle vier Balken zusammen?", sum.ToString(), Near(sum), $"{string.Join(" + ", v)} = {sum}."));
            }
        }
    }

    /// <summary>
    /// Gives three distinct wrong numbers, none equal to n: 6 gives 5, 7, 8. For 0 the value -1 is
    /// dropped and n + 3 fills the gap, giving 1, 2, 3.
    /// </summary>
    private static string[] Near(int n) => new[] { n - 1, n + 1, n + 2 }.Where(x => x >= 0).Concat([n + 3]).Take(3).Select(x => x.ToString()).ToArray();

    private static void Draw(SKCanvas canvas, SKRect bounds, int[] values)
    {
        Picture.Card(canvas, bounds);
        // The margins leave room for the scale on the left and the bar numbers below; on a 720x480
        // card the plot is 560x390, so one unit is 39 pixels high.
        var plot = SKRect.Create(bounds.Left + 110, bounds.Top + 40, bounds.Width - 160, bounds.Height - 90);
        var ink = new SKColor(0x2D, 0x3A, 0x5A);
        for (var tick = 0; tick <= 10; tick++)
        {
            // Canvas y grows downwards, so values are subtracted from the bottom; the bars use the
            // same tenth of the plot height, which makes their tops meet the grid lines.
            var y = plot.Bottom - tick / 10f * plot.Height;
            // every unit has its line, so odd values read as exactly as the labelled even ones
            var alpha = tick == 0 ? (byte)200 : tick % 2 == 0 ? (byte)60 : (byte)28;
            using var grid = Picture.Stroke(new SKColor(0x2D, 0x3A, 0x5A, alpha), tick == 0 ? 4 : 2);
            canvas.DrawLine(plot.Left, y, plot.Right, y, grid);
            if (tick % 2 == 0) SevenSegment.DrawNumber(canvas, tick, plot.Left - 45, y - 14, 28, ink);
        }
        var slot = plot.Width / values.Length;
        for (var i = 0; i < values.Length; i++)
        {
            var height = values[i] / 10f * plot.Height;
            // The bar fills the middle 64 percent of its slot with 18 percent free on each side; a
            // 140-pixel slot holds a bar 89.6 wide.
            var bar = SKRect.Create(plot.Left + i * slot + slot * 0.18f, plot.Bottom - height, slot * 0.64f, height);
            using var paint = Picture.Fill(Bars[i].Colour);
            canvas.DrawRoundRect(new SKRoundRect(bar, 10), paint);
            // square off the foot of the bar so it stands on the axis
            canvas.DrawRect(SKRect.Create(bar.Left, bar.Bottom - 10, bar.Width, 10), paint);
            // Prints the same i + 1 that the question texts use to name the bar.
            SevenSegment.DrawNumber(canvas, i + 1, bar.MidX, plot.Bottom + 12, 28, ink);
        }
    }
}
