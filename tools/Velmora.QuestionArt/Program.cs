using Velmora.QuestionArt;
using Velmora.QuestionArt.Drawing;

// Draws the pictures of the picture questions and writes those questions into their topics' files.
//   dotnet run --project tools/Velmora.QuestionArt [-- --content DIR]
// DIR is the content data folder (default: src/Velmora.Content/data of this repository).
var content = args.Length == 2 && args[0] == "--content" ? args[1] : DefaultContentFolder();
if (content is null || !Directory.Exists(content))
{
    Console.Error.WriteLine("question-art: content folder not found; pass --content DIR");
    return 1;
}

var questions = PictureQuestionSet.All();
var pictures = Path.Combine(content, "pictures");
Directory.CreateDirectory(pictures);
var drawn = 0;
foreach (var picture in questions.SelectMany(q => q.Pictures).DistinctBy(p => p.Code))
{
    File.WriteAllBytes(Path.Combine(pictures, picture.Code + ".png"), Picture.Draw(picture.Width, picture.Height, picture.Draw));
    drawn++;
}
QuestionFileMerger.Merge(Path.Combine(content, "questions"), questions);
Console.WriteLine($"question-art: {questions.Count} picture questions, {drawn} pictures in {pictures}");
return 0;

static string? DefaultContentFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
            return Path.Combine(dir.FullName, "src", "Velmora.Content", "data");
    return null;
}
