/*
 * Guards the picture questions and the content data made from them. The tests draw the pictures
 * again and compare them with the stored PNG files, and run QuestionFileMerger on question files
 * in a temporary folder, so that the repository's own files stay as they are. RepositoryRoot finds
 * the checkout that the data is read from.
 */
using Velmora.QuestionArt;
using Velmora.QuestionArt.Drawing;

namespace Velmora.QuestionArt.Tests;

public class CommittedPicturesTests
{
    private static readonly string Data = Path.Combine(RepositoryRoot(), "src", "Velmora.Content", "data");

    [Fact]
    public void The_committed_pictures_are_what_the_drawing_code_draws()
    {
        // Questions may share a picture, so each code is drawn and compared once.
        var drawn = PictureQuestionSet.All().SelectMany(q => q.Pictures).DistinctBy(p => p.Code).ToList();

        // Without this an empty question set would pass, as the loop would have nothing to check.
        Assert.NotEmpty(drawn);
        foreach (var picture in drawn)
        {
            var committed = Path.Combine(Data, "pictures", picture.Code + ".png");
            Assert.True(File.Exists(committed), $"{picture.Code}.png is not committed; run tools/Velmora.QuestionArt");
            // The bytes are compared, not the pixels, so a change in the PNG encoding fails here
            // just as a change in the drawing does.
            Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(Picture.Draw(picture.Width, picture.Height, picture.Draw)),
                $"{picture.Code}.png differs from what the code draws; run tools/Velmora.QuestionArt");
        }
    }

    [Fact]
    public void Merging_again_changes_no_question_file()
    {
        var copy = Directory.CreateTempSubdirectory("velmora-questions-");
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(Data, "questions"), "*.json"))
                File.Copy(file, Path.Combine(copy.FullName, Path.GetFileName(file)));

            // The stored files already contain the picture questions, so a second merge must give
            // the same text, down to spacing and order.
            QuestionFileMerger.Merge(copy.FullName, PictureQuestionSet.All());

            foreach (var file in Directory.GetFiles(copy.FullName))
                Assert.Equal(File.ReadAllText(Path.Combine(Data, "questions", Path.GetFileName(file))), File.ReadAllText(file));
        }
        finally
        {
            copy.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_picture_question_never_takes_the_id_of_a_written_question()
    {
        var copy = Directory.CreateTempSubdirectory("velmora-questions-");
        try
        {
            var first = PictureQuestionSet.All().First(q => q.Topic == "puzzles");
            // A written question is given the id of a picture question, which the merge must
            // refuse.
            var written = $$"""{"topicId": "puzzles", "questions": [{"id": "{{first.Id}}", "type": "Textual", "difficulty": 1}]}""";
            File.WriteAllText(Path.Combine(copy.FullName, "puzzles.json"), written);

            var refused = Assert.Throws<InvalidOperationException>(() => QuestionFileMerger.Merge(copy.FullName, PictureQuestionSet.All()));

            Assert.Contains(first.Id, refused.Message);
            // The refusal must come before anything is written, so the file still holds the text
            // put there.
            Assert.Equal(written, File.ReadAllText(Path.Combine(copy.FullName, "puzzles.json")));
        }
        finally
        {
            copy.Delete(recursive: true);
        }
    }

    [Fact]
    public void Every_picture_question_has_three_distinct_wrong_answers_in_both_languages()
    {
        foreach (var q in PictureQuestionSet.All())
            foreach (var texts in new[] { q.En, q.De })
            {
                Assert.Equal(3, texts.Wrong.Length);
                // With the right answer added there must be four different texts, which also
                // catches a wrong answer equal to the right one.
                Assert.Equal(4, texts.Wrong.Append(texts.Right).Distinct().Count());
            }
    }

    private static string RepositoryRoot()
    {
        // The tests run from a build output folder, so the search climbs from there until a folder
        // holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        throw new InvalidOperationException("Velmora.sln not found above the test folder");
    }
}
