namespace Velmora.Content.Cli;

static class ReportCommand
{
    public static int Run(string directory, TextWriter output, TextWriter error)
    {
        ContentLibrary library;
        try
        {
            library = ContentLibrary.Load(directory);
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        output.WriteLine($"languages: {string.Join(", ", library.Languages)}");
        return 0;
    }
}
