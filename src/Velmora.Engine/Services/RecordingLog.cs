using Velmora.Engine.Services.Logging;

namespace Velmora.Engine.Services;

/// <summary>
/// A log that keeps its lines in memory, for tests and the headless host. Safe from any thread,
/// since background work may log before it posts to the main thread.
/// </summary>
public sealed class RecordingLog : ILog
{
    private readonly List<LogEntry> entries = [];

    /// <summary>Every line so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return [.. entries]; }
    }

    /// <summary>The messages of one level.</summary>
    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (entries) return [.. entries.Where(e => e.Level == level).Select(e => e.Message)];
    }

    /// <summary>The information lines.</summary>
    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    /// <summary>The warning lines.</summary>
    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning);

    /// <summary>The error lines.</summary>
    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    /// <summary>The logged exceptions.</summary>
    public IReadOnlyList<Exception> Exceptions
    {
        get { lock (entries) return [.. entries.Where(e => e.Failure is not null).Select(e => e.Failure!)]; }
    }

    /// <inheritdoc />
    public void Info(string message) => Add(new LogEntry(LogLevel.Info, message));

    /// <inheritdoc />
    public void Warning(string message) => Add(new LogEntry(LogLevel.Warning, message));

    /// <inheritdoc />
    public void Error(string message) => Add(new LogEntry(LogLevel.Error, message));

    /// <inheritdoc />
    public void Exception(Exception exception) => Add(new LogEntry(LogLevel.Exception, exception.Message, exception));

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    private void Add(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }
}
