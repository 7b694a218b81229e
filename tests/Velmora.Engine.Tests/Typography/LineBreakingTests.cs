/*
 * Checks where TextLayout breaks, shortens and shrinks text, using real font metrics. Most tests
 * call TextLayout.Build with a fixed size, or TextLayout.BestFit with a size range and a box, and
 * then look at ShownLines, the text as displayed with its added hyphens and ellipsis. Joining
 * those lines without their trailing hyphens must give the word back, which shows that no letter
 * was lost. The last test runs a Label through a headless game to see that the same rules reach
 * the drawn text.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Testing;
using Velmora.Engine.Typography;

namespace Velmora.Engine.Tests.Typography;

public sealed class LineBreakingTests
{
    private static readonly Font font = FontLibrary.Locate().Regular;
    private const char Shy = TextLayout.SoftHyphen;

    // Where a word's pieces end once it is broken into the shown lines (hyphens taken off).
    private static List<int> Seams(IReadOnlyList<string> shown)
    {
        var seams = new List<int>();
        var at = 0;
        // The last line ends where the word ends, which is no break, so it is left out.
        foreach (var line in shown.Take(shown.Count - 1))
        {
            at += line.TrimEnd('-').Length;
            seams.Add(at);
        }
        return seams;
    }

    /// <summary>
    /// The syllable text may hold several accepted hyphenations separated by a bar. A variant may
    /// stop early, since it adds just the break positions that differ.
    /// </summary>
    [Theory]
    [InlineData("Donaudampfschifffahrtsgesellschaft", "Do-nau-dampf-schiff-fahrts-ge-sell-schaft")]
    [InlineData("Weltmeisterschaftsqualifikation", "Welt-meis-ter-schafts-qua-li-fi-ka-ti-on|Welt-mei-ster")]
    [InlineData("Fußballweltmeisterschaft", "Fuß-ball-welt-meis-ter-schaft|Fuß-ball-welt-mei-ster")]
    public void A_word_wider_than_the_line_is_hyphenated_at_its_syllables(string word, string syllables)
    {
        // Each syllable gets a hyphen to look like a shown line, and an empty last line is added
        // so that Seams keeps the final syllable. "Welt-meis-ter" gives 4, 8, 11 and
        // "Welt-mei-ster" gives 4, 7, 11; the set accepts both.
        var allowed = syllables.Split('|').SelectMany(s => Seams(s.Split('-').Select(p => p + "-").ToArray().Append("").ToArray())).ToHashSet();
        foreach (var width in new[] { 180f, 230f, 300f, 380f })
        {
            var layout = TextLayout.Build(font, word, 40, width);
            var shown = layout.ShownLines;
            // Guards the checks below: with a single line there would be no seams, and they would
            // pass without testing anything.
            Assert.True(shown.Count >= 2, $"{word} at {width} should not fit one line");
            Assert.All(shown.SkipLast(1), l => Assert.EndsWith("-", l));
            Assert.Equal(word, string.Concat(shown.Select(l => l.TrimEnd('-'))));
            // Half a unit of slack allows for rounding in the measured widths.
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.5f, $"{word} at {width}: line {l.Width} too wide"));
            var seams = Seams(shown);
            Assert.True(seams.All(allowed.Contains), $"{word} at {width}: {string.Join(" | ", shown)}");
        }
    }

    [Fact]
    public void Soft_hyphens_are_honoured_first_and_stay_invisible_where_the_word_is_not_broken()
    {
        var word = $"Donau{Shy}dampf{Shy}schiff{Shy}fahrts{Shy}gesell{Shy}schaft";
        var narrow = TextLayout.Build(font, word, 40, 200);
        Assert.Equal(["Donau-", "dampf-", "schiff-", "fahrts-", "gesell-", "schaft"], narrow.ShownLines);
        // Breaking at a soft hyphen does not count as breaking the word, although the word is
        // spread over six lines.
        Assert.False(narrow.BrokeWords);

        var wide = TextLayout.Build(font, "Die " + word, 40, 2000);
        Assert.Equal(["Die Donaudampfschifffahrtsgesellschaft"], wide.ShownLines);
        // The width equals that of the same text typed without soft hyphens, so unused ones take
        // up no room.
        Assert.Equal(font.MeasureWidth("Die Donaudampfschifffahrtsgesellschaft", 40), wide.Width, 1);
    }

    [Fact]
    public void A_soft_hyphen_lets_part_of_a_word_stay_on_a_line_that_has_room_for_it()
    {
        // Wide enough for the longer of the two expected lines, plus 2 for rounding. The first
        // line has room for "Welt-" but not for the whole word, which would otherwise move down
        // and leave "Heute" alone.
        var width = MathF.Max(font.MeasureWidth("Heute Welt-", 40), font.MeasureWidth("meisterschaft", 40)) + 2;
        var layout = TextLayout.Build(font, $"Heute Welt{Shy}meisterschaft", 40, width);
        Assert.Equal(["Heute Welt-", "meisterschaft"], layout.ShownLines);
    }

    [Fact]
    public void Double_names_break_after_their_hyphens_and_combined_umlauts_are_never_split()
    {
        // The umlauts are written as a plain u followed by the combining mark U+0308, so one
        // visible letter is two chars. The name's own hyphens serve as break points and are not
        // doubled.
        var name = "Ju\u0308rgen-Mu\u0308ller-Lu\u0308denscheidt";
        var width = font.MeasureWidth("Lu\u0308denscheidt", 40) + 2;
        Assert.Equal(["Ju\u0308rgen-", "Mu\u0308ller-", "Lu\u0308denscheidt"], TextLayout.Build(font, name, 40, width).ShownLines);

        // These widths are far too small for the word, so it has to break in many places. A break
        // between a letter and its mark would leave U+0308 at the start of a line.
        foreach (var narrow in new[] { 60f, 90f, 130f })
        {
            var shown = TextLayout.Build(font, "Gro\u0308\u00DFenverha\u0308ltnisu\u0308berpru\u0308fung", 40, narrow).ShownLines;
            Assert.All(shown, l => Assert.False(l.StartsWith('\u0308'), $"a line starts with a bare diaeresis: {string.Join(" | ", shown)}"));
        }
    }

    [Fact]
    public void A_clamped_text_keeps_its_lines_and_ends_the_last_with_an_ellipsis_that_fits()
    {
        var text = "Maximilian Müller-Lüdenscheidt aus Donaueschingen";
        var two = TextLayout.Build(font, text, 40, 330, clamp: new TextClamp { MaxLines = 2 });
        Assert.Equal(2, two.Lines.Count);
        Assert.EndsWith("…", two.ShownLines[^1]);
        Assert.True(two.Truncated);
        Assert.All(two.Lines, l => Assert.True(l.Width <= 330.5f));

        // Without a wrap width the text stays on one line, and the clamp's own Width decides where
        // it is cut.
        var unwrapped = TextLayout.Build(font, text, 40, null, clamp: new TextClamp { Width = 300 });
        Assert.Single(unwrapped.ShownLines);
        Assert.EndsWith("…", unwrapped.ShownLines[0]);
        Assert.StartsWith("Maximilian", unwrapped.ShownLines[0]);
        Assert.True(unwrapped.Width <= 300.5f);

        // A text within its limits gets no ellipsis and is not reported as truncated.
        var fits = TextLayout.Build(font, "Anna", 40, 330, clamp: new TextClamp { MaxLines = 1 });
        Assert.Equal(["Anna"], fits.ShownLines);
        Assert.False(fits.Truncated);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_word_until_it_fits_whole_before_it_hyphenates()
    {
        var word = "Donaudampfschifffahrtsgesellschaft";
        var box = new Vector2(600, 300);
        // Wrapping is allowed, yet a smaller size that keeps the word whole is preferred to a
        // larger one with hyphens.
        var fit = TextLayout.BestFit(font, word, 10, 80, box, wrap: true);
        Assert.Single(fit.Lines);
        Assert.False(fit.BrokeWords);
        // Proves the size is the largest possible: one step up, the unwrapped word is wider than
        // the 600 box plus its slack.
        Assert.True(TextLayout.Build(font, word, fit.Size + 1, null).Width > 600.5f, "one size up the word would not fit whole");

        // Not even the smallest size holds it whole: it is hyphenated at the largest size that fits.
        var tight = TextLayout.BestFit(font, word, 30, 80, new Vector2(250, 300), wrap: true);
        Assert.True(tight.BrokeWords);
        Assert.True(tight.Height <= 300.5f && tight.Width <= 250.5f);
        Assert.Equal(word, string.Concat(tight.ShownLines.Select(l => l.TrimEnd('-'))));
    }

    [Fact]
    public void Best_fit_cuts_with_an_ellipsis_only_at_its_smallest_size()
    {
        var name = "Maximilian Müller-Lüdenscheidt";
        // The range reaches down to 16, where the name fits in 400, so shrinking is enough and
        // nothing is cut.
        var shrunk = TextLayout.BestFit(font, name, 16, 48, new Vector2(400, 60), wrap: false, ellipsis: true);
        Assert.False(shrunk.Truncated);
        Assert.Equal([name], shrunk.ShownLines);

        // Here the range stops at 40, where the name is still too wide, so the size stays at that
        // minimum and the text is cut.
        var cut = TextLayout.BestFit(font, name, 40, 48, new Vector2(400, 60), wrap: false, ellipsis: true);
        Assert.Equal(40, cut.Size);
        Assert.True(cut.Truncated);
        Assert.EndsWith("…", cut.ShownLines[0]);
    }

    [Fact]
    public void A_name_label_in_a_narrow_row_shows_two_lines_ending_in_an_ellipsis()
    {
        var ui = new UiBuilder();
        using var game = HeadlessGame.Start(stage => stage.Root.Add(
            ui.Text("Name", "Maximilian Alexander Müller-Lüdenscheidt von Donaueschingen", size: 40).AnchorCenter().Sized(330, 200)
                .With<Label>(l => { l.MaxLines = 2; l.Ellipsis = true; })));
        // Every drawn line is a text of its own here, so two entries mean two lines.
        var drawn = game.VisibleTexts.ToList();
        Assert.Equal(2, drawn.Count);
        Assert.EndsWith("…", drawn[1]);
        Assert.StartsWith("Maximilian", drawn[0]);
    }
}
