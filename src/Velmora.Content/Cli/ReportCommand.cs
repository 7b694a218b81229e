using Velmora.Content.Loading;

namespace Velmora.Content.Cli;

/// <summary>
/// Counts per topic and language. It reports what is there even when the content is not yet sound
/// (question writers use it to see how far they are), and then says so and exits with 1.
/// </summary>
static class ReportCommand
{
    public static int Run(string directory, TextWriter output, TextWriter error)
    {
        var faults = new FaultList();
        var data = ContentReader.Read(directory, faults);
        foreach (var topic in data.Topics)
        {
            var questions = data.Questions.GetValueOrDefault(topic.Id) ?? [];
            var perLanguage = data.Languages.Select(l => $"{l} {questions.Count(q => q.Texts.ContainsKey(l))}");
            var pictures = questions.SelectMany(q => q.Texts.Values).SelectMany(ContentReader.PictureCodesOf).Distinct().Count();
            output.WriteLine($"topic {topic.Id}: {string.Join(", ", perLanguage)}, pictures {pictures}");
        }
        output.WriteLine($"texts: {string.Join(", ", data.Languages.Select(l => $"{l} {data.Texts.GetValueOrDefault(l)?.Count ?? 0}"))}");
        if (faults.Count == 0) return 0;
        error.WriteLine($"{faults.Count} fault{(faults.Count == 1 ? "" : "s")}; run \"content validate\" to list them");
        return 1;
    }
}
