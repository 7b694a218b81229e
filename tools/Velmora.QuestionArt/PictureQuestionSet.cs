/*
 * Collects the questions of all sets into one list, giving the puzzle sets one continuous run of
 * numbers.
 */
using Velmora.QuestionArt.Sets;

namespace Velmora.QuestionArt;

/// <summary>Every picture question, numbered per topic from 101 up.</summary>
public static class PictureQuestionSet
{
    public static IReadOnlyList<PictureQuestion> All()
    {
        var puzzles = new List<PictureQuestion>();
        // Each AddRange finishes before the next Count is read: after 6 clock questions, counting
        // starts at 107. Reordering these calls changes question ids.
        puzzles.AddRange(ClockQuestions.All(QuestionFileMerger.FirstPictureNumber));
        puzzles.AddRange(CountingQuestions.All(QuestionFileMerger.FirstPictureNumber + puzzles.Count));
        puzzles.AddRange(ChartQuestions.All(QuestionFileMerger.FirstPictureNumber + puzzles.Count));
        puzzles.AddRange(ShapeQuestions.All(QuestionFileMerger.FirstPictureNumber + puzzles.Count));
        return [.. FlagQuestions.All(), .. puzzles, .. PaintQuestions.All(QuestionFileMerger.FirstPictureNumber)];
    }
}
