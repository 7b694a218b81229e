/*
 * Collects log calls as pairs of level and message in one locked list, which tests read back by
 * level in order of arrival.
 */
using Velmora.Engine.Services;

namespace Velmora.Client.Tests.Support;

/// <summary>A log that keeps its lines; safe from the socket's threads.</summary>
public sealed class TestLog : ILog
{
    private readonly List<(string Level, string Message)> lines = [];

    public IReadOnlyList<string> Errors => Of("error");
    public IReadOnlyList<string> Warnings => Of("warning");
    public IReadOnlyList<string> Infos => Of("info");
    public IReadOnlyList<string> Exceptions => Of("exception");

    public void Info(string message) => Add("info", message);
    public void Warning(string message) => Add("warning", message);
    public void Error(string message) => Add("error", message);
    /// <summary>
    /// Only the message text is kept, so a test cannot check the exception's type here.
    /// </summary>
    public void Exception(Exception exception) => Add("exception", exception.Message);

    private void Add(string level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    /// <summary>
    /// ToList runs inside the lock, so the caller gets a snapshot that later log calls do not
    /// change.
    /// </summary>
    private List<string> Of(string level)
    {
        lock (lines) return lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }
}
