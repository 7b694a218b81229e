using Velmora.Content;
using Velmora.Server.Content;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// What the review commands share: their own options ("--topic T", "--by NAME", ...) apart from the settings, the store,
/// the content as the services serve it now (the folder with every import laid over it), and who decides.
/// </summary>
internal sealed class ReviewCommandContext : IAsyncDisposable
{
    private ReviewCommandContext(ServerSettings settings, IStore store, ContentLibrary served, string by)
    {
        Settings = settings;
        Store = store;
        Served = served;
        By = by;
    }

    public ServerSettings Settings { get; }
    public IStore Store { get; }
    public ContentLibrary Served { get; }
    /// <summary>Who decides, for the log: "--by NAME", else the operating system's user.</summary>
    public string By { get; }
    public long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Splits the arguments into words, the command's own options (with a value, or flags) and the settings.</summary>
    public static (string[] Words, Dictionary<string, string> Options, string[] Settings) Split(string[] args, IReadOnlySet<string> valued,
        IReadOnlySet<string> flags)
    {
        var words = new List<string>();
        var options = new Dictionary<string, string>();
        var settings = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (valued.Contains(args[i]) && i + 1 < args.Length) options[args[i]] = args[++i];
            else if (flags.Contains(args[i])) options[args[i]] = "";
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) settings.Add(args[i]);
            else words.Add(args[i]);
        }
        return (words.ToArray(), options, settings.ToArray());
    }

    /// <summary>The context, or null with one line on the error stream (and the exit code to give).</summary>
    public static async Task<(ReviewCommandContext? Context, int Exit)> Open(string[] settingArgs, string? by, TextWriter error)
    {
        ServerSettings settings;
        ContentLibrary folder;
        try
        {
            settings = OperatorCommands.LoadSettings(settingArgs);
            folder = ContentLibrary.Load(settings.Content.Directory ?? ContentLibrary.DefaultDirectory, ContentLoadMode.AllowShortTopics);
        }
        catch (Exception e) when (e is SettingsException or ContentException)
        {
            error.WriteLine($"velmora: {e.Message}");
            return (null, 2);
        }
        var store = await OperatorCommands.OpenStoreOrReport(settings, error);
        if (store is null) return (null, 1);
        var (served, _) = ImportedQuestions.Apply(folder, await store.QuestionImports.All(CancellationToken.None));
        return (new ReviewCommandContext(settings, store, served, string.IsNullOrWhiteSpace(by) ? Environment.UserName : by.Trim()), 0);
    }

    /// <summary>A player's name for the operator: display name and id.</summary>
    public async Task<string> PlayerName(string playerId)
    {
        var account = await Store.Accounts.FindById(playerId, CancellationToken.None);
        return account is null ? playerId : $"{account.DisplayName} ({account.UserName ?? "device"}, {playerId})";
    }

    public static string Time(long at) => DateTimeOffset.FromUnixTimeMilliseconds(at).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'");

    /// <summary>A question as players see it, in every language: the text, the answers with the right one marked, the explanation.</summary>
    public void WriteQuestion(TextWriter output, Velmora.Content.Model.Question question)
    {
        output.WriteLine($"{question.Id} ({question.TopicId}, {question.Type}, difficulty {question.Difficulty})");
        foreach (var language in Served.Languages.Where(question.Texts.ContainsKey))
        {
            var shown = Served.QuestionObject(question, language);
            output.WriteLine($"  [{language}] {shown["Description"]}{(shown["ImageID"] is { } picture ? $"  (picture {picture})" : "")}");
            foreach (var answer in shown["Answers"]!.AsArray())
                output.WriteLine($"      {((bool)answer!["Correct"]! ? "right" : "wrong")}  {answer["Description"]}");
            output.WriteLine($"      why: {shown["Feedback"]}");
        }
    }

    public ValueTask DisposeAsync() => Store.DisposeAsync();
}
