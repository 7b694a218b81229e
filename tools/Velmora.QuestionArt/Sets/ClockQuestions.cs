/*
 * Builds clock-reading questions in English and German from a fixed table of times. For each time,
 * All works out three misreadings, formats them with Time, and pairs the two texts with a picture
 * whose callback runs DrawClock later. The enumeration is lazy, so nothing is computed until a
 * caller iterates, and each new enumeration starts again at the given number.
 */
using SkiaSharp;
using Velmora.QuestionArt.Drawing;

namespace Velmora.QuestionArt.Sets;

/// <summary>Numbers & Logic: reading the time from a clock face without numerals.</summary>
public static class ClockQuestions
{
    /// <summary>
    /// Minutes must be multiples of five, because the feedback names the numeral under the long
    /// hand as m / 5, and hours run from 1 to 12.
    /// </summary>
    private static readonly (int Hour, int Minute, int Difficulty)[] Times =
    [
        (3, 0, 1), (9, 30, 1), (6, 15, 1), (12, 45, 2), (4, 20, 2), (7, 50, 2), (10, 5, 2), (2, 35, 3), (11, 10, 2), (8, 40, 3),
    ];

    public static IEnumerable<PictureQuestion> All(int firstNumber)
    {
        var number = firstNumber;
        foreach (var (hour, minute, difficulty) in Times)
        {
            var wrong = WrongReadings(hour, minute);
            yield return new PictureQuestion("puzzles", number++, difficulty,
                new Texts("What time does the clock show?", Time(hour, minute), wrong.Select(w => Time(w.H, w.M)).ToArray(), FeedbackEn(hour, minute)),
                new Texts("Welche Uhrzeit zeigt die Uhr?", Time(hour, minute) + " Uhr", wrong.Select(w => Time(w.H, w.M) + " Uhr").ToArray(), FeedbackDe(hour, minute)),
                [new DrawnPicture($"clock_{hour:00}{minute:00}", Picture.Width, Picture.Height, (c, b) => DrawClock(c, b, hour, minute))]);
        }
    }

    private static string Time(int h, int m) => $"{h}:{m:00}";

    /// <summary>The usual misreadings: the hands swapped, the hour one off, the minutes mirrored.</summary>
    private static List<(int H, int M)> WrongReadings(int hour, int minute)
    {
        // The long hand's numeral read as the hour: 20 minutes gives 4, and 0 minutes gives 12
        // because no hour 0 exists on the face.
        var swappedHour = minute / 5 == 0 ? 12 : minute / 5;
        // The short hand read as minutes, including its drift past the hour, rounded down to five.
        // For 2:35 that is 10 + 2 = 12, so 10, and the swapped reading is 7:10.
        var swappedMinute = (hour % 12 * 5 + minute / 12) / 5 * 5;
        var candidates = new List<(int H, int M)>
        {
            (swappedHour, swappedMinute),
            (hour % 12 + 1, minute),
            (hour, (60 - minute) % 60),
            (hour == 1 ? 12 : hour - 1, minute),
            (hour, (minute + 5) % 60),
        };
        // Candidates can equal the true time, as 9:30 mirrored does, or each other, so both are
        // removed before three are taken. The fifth candidate is a reserve: 12:00 loses its
        // swapped and mirrored readings and needs 12:05.
        return candidates.Where(c => c != (hour, minute)).Distinct().Take(3).ToList();
    }

    private static string FeedbackEn(int h, int m) => m == 0
        ? $"The long hand points straight up to 12 and the short hand to {h}: it is {h}:00."
        : $"The long hand on {m / 5} means {m} minutes, and the short hand has passed {h}: it is {Time(h, m)}.";

    private static string FeedbackDe(int h, int m) => m == 0
        ? $"Der lange Zeiger steht oben auf der 12 und der kurze auf der {h}: Es ist {h}:00 Uhr."
        : $"Der lange Zeiger auf der {m / 5} bedeutet {m} Minuten, der kurze hat die {h} überschritten: Es ist {Time(h, m)} Uhr.";

    private static void DrawClock(SKCanvas canvas, SKRect bounds, int hour, int minute)
    {
        Picture.Card(canvas, bounds);
        var (cx, cy) = (bounds.MidX, bounds.MidY);
        var r = bounds.Height * 0.4f;
        using (var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 50), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
            canvas.DrawCircle(cx + 3, cy + 8, r, shadow);
        using (var rim = Picture.Fill(new SKColor(0x2D, 0x3A, 0x5A))) canvas.DrawCircle(cx, cy, r, rim);
        using (var face = Picture.Fill(SKColors.White)) canvas.DrawCircle(cx, cy, r * 0.92f, face);

        for (var i = 0; i < 60; i++)
        {
            var major = i % 5 == 0;
            var quarter = i % 15 == 0;
            // Each step is 6 degrees; subtracting a quarter turn puts 0 at the top, and since y
            // grows downwards the angle runs clockwise.
            var a = i * MathF.PI / 30 - MathF.PI / 2;
            var inner = r * (quarter ? 0.70f : major ? 0.76f : 0.84f);
            using var tick = Picture.Stroke(new SKColor(0x2D, 0x3A, 0x5A), quarter ? 9 : major ? 6 : 2);
            canvas.DrawLine(cx + inner * MathF.Cos(a), cy + inner * MathF.Sin(a), cx + r * 0.88f * MathF.Cos(a), cy + r * 0.88f * MathF.Sin(a), tick);
        }

        // The hour hand creeps with the minutes: 4:20 gives 4.33 × 30 = 130 degrees from the top.
        // Dividing by 60f avoids integer division, which would freeze it on the hour.
        var hourAngle = ((hour % 12) + minute / 60f) * MathF.PI / 6 - MathF.PI / 2;
        var minuteAngle = minute * MathF.PI / 30 - MathF.PI / 2;
        using (var hourHand = Picture.Stroke(new SKColor(0x1F, 0x27, 0x3D), 16))
            canvas.DrawLine(cx, cy, cx + r * 0.48f * MathF.Cos(hourAngle), cy + r * 0.48f * MathF.Sin(hourAngle), hourHand);
        using (var minuteHand = Picture.Stroke(new SKColor(0x2F, 0x80, 0xED), 9))
            canvas.DrawLine(cx, cy, cx + r * 0.78f * MathF.Cos(minuteAngle), cy + r * 0.78f * MathF.Sin(minuteAngle), minuteHand);
        using (var hub = Picture.Fill(new SKColor(0xE5, 0x48, 0x4D))) canvas.DrawCircle(cx, cy, 11, hub);
    }
}
