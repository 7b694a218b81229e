namespace Velmora.Content.Cli;

/// <summary>
/// The operator's content commands; the service's command line hands everything after "content" here.
/// Exit codes: 0 done, 1 the content (or the file) is broken, 2 the command was not understood.
/// </summary>
public static class ContentCli
{
    public const string Usage =
        "usage: content validate [DIR]      check a content folder (default: the installed one)\n" +
        "       content report [DIR]        questions, pictures and texts per topic and language\n" +
        "       content import FILE [DIR]   check a questions file against the content and show what it would add";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        var rest = args[1..];
        switch (args[0])
        {
            case "validate" when rest.Length <= 1:
                return ValidateCommand.Run(DirectoryFrom(rest, 0), output, error);
            case "report" when rest.Length <= 1:
                return ReportCommand.Run(DirectoryFrom(rest, 0), output, error);
            case "import" when rest.Length is 1 or 2:
                return ImportCommand.Run(rest[0], DirectoryFrom(rest, 1), output, error);
            default:
                error.WriteLine(Usage);
                return 2;
        }
    }

    static string DirectoryFrom(string[] args, int index) => args.Length > index ? args[index] : ContentLibrary.DefaultDirectory;
}
