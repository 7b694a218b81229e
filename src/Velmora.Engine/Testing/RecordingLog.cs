using Velmora.Engine.Services;

namespace Velmora.Engine.Testing;

/// <summary>A log that keeps its lines for assertions and, by default, rethrows logged exceptions so tests fail loudly.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<string> lines = [];

    /// <summary>Rethrows exceptions passed to <see cref="Exception"/>.</summary>
    public bool RethrowExceptions { get; set; } = true;

    /// <summary>Every line so far, prefixed with its level ("info: ", "warning: ", "error: ", "exception: ").</summary>
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

    public void Info(string message) => Add("info: " + message);
    public void Warning(string message) => Add("warning: " + message);
    public void Error(string message) => Add("error: " + message);

    public void Exception(Exception exception)
    {
        Add("exception: " + exception.Message);
        if (RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(exception).Throw();
    }

    private void Add(string line) { lock (lines) lines.Add(line); }
}
