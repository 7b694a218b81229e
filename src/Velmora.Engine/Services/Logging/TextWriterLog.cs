using System.Globalization;

namespace Velmora.Engine.Services.Logging;

/// <summary>
/// A log written as lines ("12:04:05.123 [warning] text") to a writer: the console, a file, a
/// test's buffer. Lines from several threads never interleave.
/// </summary>
public class TextWriterLog : ILog
{
    private readonly TextWriter writer;
    private readonly Func<DateTimeOffset> now;
    private readonly object gate = new();

    /// <summary>Writes to <paramref name="writer"/>; <paramref name="now"/> stamps the lines (the system clock by default).</summary>
    public TextWriterLog(TextWriter writer, Func<DateTimeOffset>? now = null)
    {
        this.writer = writer;
        this.now = now ?? (() => DateTimeOffset.Now);
    }

    /// <summary>A log on standard error, which leaves standard output to the game's own use.</summary>
    public static TextWriterLog Console() => new(System.Console.Error);

    /// <inheritdoc />
    public void Info(string message) => Write("info", message);

    /// <inheritdoc />
    public void Warning(string message) => Write("warning", message);

    /// <inheritdoc />
    public void Error(string message) => Write("error", message);

    /// <inheritdoc />
    public void Exception(Exception exception) => Write("exception", exception.ToString());

    private void Write(string level, string message)
    {
        var line = now().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + level + "] " + message;
        lock (gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }
}
