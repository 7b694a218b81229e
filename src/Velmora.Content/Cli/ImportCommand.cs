namespace Velmora.Content.Cli;

static class ImportCommand
{
    public static int Run(string file, string directory, TextWriter output, TextWriter error)
    {
        error.WriteLine("import: not available yet");
        return 1;
    }
}
