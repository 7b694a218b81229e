/*
 * Validates one content folder and turns the outcome into an exit code: 0 with a line on output
 * when no faults come back, otherwise 1 with the faults and their count on error.
 */
namespace Velmora.Content.Cli;

static class ValidateCommand
{
    public static int Run(string directory, TextWriter output, TextWriter error)
    {
        var faults = ContentLibrary.Validate(directory);
        if (faults.Count == 0)
        {
            output.WriteLine($"content in {directory} is sound");
            return 0;
        }
        foreach (var fault in faults) error.WriteLine(fault);
        error.WriteLine($"{faults.Count} fault{(faults.Count == 1 ? "" : "s")} in {directory}");
        return 1;
    }
}
