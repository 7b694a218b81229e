/*
 * Runs the operator's commands in process while a service is live on the same data directory, so
 * that what a player sends over the wire is what the commands then list and decide. One test takes
 * a report from listing to rejection, the other takes a submission through draft, refusal and
 * acceptance. Each step depends on the state left by the one before it, so their order matters.
 * The checks read exit codes and printed text, which ties them to the exact wording of the
 * commands.
 */
using Velmora.Content;
using Velmora.Server.Operator;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Reviews;

/// <summary>The operator works through the reports on the command line, against a running service's data.</summary>
public sealed class ReviewCommandTests : IAsyncLifetime
{
    /// <summary>
    /// The service and the commands meet in this directory: the service gets it as its data
    /// directory and Operator passes the same path as a setting. xUnit builds a new instance per
    /// test, so neither test sees the other's data.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("velmora-review-cli-").FullName;
    private Service service = null!;

    public async Task InitializeAsync() => service = await Service.Run(o => { Service.RealContent(o); o.DataDirectory = data; });

    public async Task DisposeAsync()
    {
        // The service goes first, because it works on files inside the directory that is deleted
        // next.
        await service.DisposeAsync();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { /* a pooled connection may still hold the file */ }
    }

    [Fact]
    public async Task The_operator_lists_shows_and_rejects_a_report_and_the_log_and_the_content_report_say_so()
    {
        await using var ann = await service.NewGamer("ann");
        // An empty battle id is enough here, since the test needs no battle, just the id of a
        // question the content really holds.
        var question = ReviewSteps.QuestionIds(await ann.Questions("", 1))[0];
        Assert.Null((await ann.Report(question, "outdated", note: "This changed last year")).Error());
        // The topic is the part of the id before its first hyphen, so space-5001 gives space. An
        // id without a hyphen would make the range throw.
        var topic = question[..question.IndexOf('-')];

        var (exit, output, _) = await Operator("reports", "list");
        Assert.Equal(0, exit);
        Assert.Contains($"topic {topic}: 1 open report on 1 question(s)", output);
        Assert.Contains($"  {question}: 1 (outdated 1)", output);

        (exit, output, _) = await Operator("reports", "show", question);
        Assert.Equal(0, exit);
        Assert.Contains($"{question} ({topic}", output);
        Assert.Contains("      right  ", output);
        Assert.Contains("outdated (en)", output);
        Assert.Contains("This changed last year", output);

        (exit, output, _) = await Operator("content", "report", ContentLibrary.DefaultDirectory);
        Assert.Equal(0, exit);
        Assert.Contains($"topic {topic}: en ", output);
        Assert.Contains("open reports 1, open submissions 0", output);

        // Accepting with a correction file that does not exist ends with 1 and must leave the
        // report open, because the rejection that follows still counts 1 report.
        Assert.Equal(1, (await Operator("reports", "accept", question, "no-such-file.json")).Exit);
        (exit, output, _) = await Operator("reports", "reject", question, "It", "still", "holds", "--by", "kim");
        Assert.Equal(0, exit);
        Assert.Contains($"rejected 1 report of {question}; 1 player told; decision ", output);
        Assert.Contains(" by kim at ", output);

        (exit, output, _) = await Operator("decisions");
        Assert.Equal(0, exit);
        // The loose words It, still and holds come back joined by spaces as the reason, and the
        // value of --by is named as the one who decided.
        Assert.Contains($"kim: report {question} rejected: It still holds", output);
        Assert.Contains("no open reports", (await Operator("reports", "list")).Output);
        // An unknown subcommand ends with 2, which keeps a mistyped command apart from a refused
        // decision, which ends with 1.
        Assert.Equal(2, (await Operator("reports", "frobnicate")).Exit);
    }

    [Fact]
    public async Task The_operator_drafts_completes_and_accepts_a_submission_and_it_is_served()
    {
        await using var ben = await service.NewGamer("ben");
        // The player writes in English only, which is why the draft below lacks its German text.
        var sent = await ben.SubmitQuestion("space", "en", "Which probe was the first to orbit Mercury?", "MESSENGER", ["Mariner 10", "Venus Express", "Magellan"],
            "MESSENGER circled Mercury from 2011 to 2015; Mariner 10 had only flown past it.");
        Assert.Null(sent.Error());
        var id = (string)sent["submissionId"]!;

        var (exit, output, _) = await Operator("submissions", "list");
        Assert.Equal(0, exit);
        Assert.Contains($"topic space: 1 open submission", output);
        Assert.Contains($"  {id}  ", output);
        Assert.Contains("[en] Which probe was the first to orbit Mercury?", (await Operator("submissions", "show", id)).Output);

        // the draft leaves German to the operator: as it is, it is refused naming what is missing
        var draft = Path.Combine(data, "draft.json");
        (exit, output, _) = await Operator("submissions", "draft", id, draft);
        Assert.Equal(0, exit);
        Assert.Contains("as space-5001", output);
        // The refusal is read from the error writer, not from the output. It must not close the
        // submission, as the same id is accepted further down.
        var (refused, _, errors) = await Operator("submissions", "accept", id, draft);
        Assert.Equal(1, refused);
        Assert.Contains("space-5001 (de): the question is empty", errors);

        // The draft is parsed and given just its missing "de" member, so whatever else the command
        // wrote goes back to the file as it was.
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(draft))!;
        file["questions"]![0]!["de"] = new System.Text.Json.Nodes.JsonObject
        {
            ["text"] = "Welche Sonde umkreiste als erste den Merkur?", ["right"] = "MESSENGER",
            ["wrong"] = Json.Strings("Mariner 10", "Venus Express", "Magellan"), ["feedback"] = "MESSENGER umkreiste den Merkur von 2011 bis 2015; Mariner 10 war nur an ihm vorbeigeflogen.",
        };
        File.WriteAllText(draft, file.ToJsonString());
        (exit, output, _) = await Operator("submissions", "accept", id, draft, "--by", "kim");
        Assert.Equal(0, exit);
        Assert.Contains($"accepted submission {id} as space-5001; the submitter is told", output);
        Assert.Contains("no open submissions", (await Operator("submissions", "list")).Output);
        Assert.Contains($"kim: submission {id} accepted (added as space-5001)", (await Operator("decisions")).Output);
    }

    /// <summary>
    /// Captures both writers and the exit code of one command, so that a test can check them
    /// without starting a process.
    /// </summary>
    private async Task<(int Exit, string Output, string Errors)> Operator(params string[] args)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var exit = await OperatorCommands.Run([.. args, $"--Store:DataDirectory={data}", $"--Content:Directory={ContentLibrary.DefaultDirectory}"], output, errors);
        return (exit, output.ToString(), errors.ToString());
    }
}
