/*
 * Gives a node a logger provider that records warnings and worse from the push listener's category
 * in a queue, and drops what other categories log. Tests read the queue while the node runs.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Velmora.Server.Tests.Transport;

/// <summary>Keeps the push listener's warnings with their structured values, to see the service's waits between attempts.</summary>
internal sealed class ReconnectLog : ILoggerProvider
{
    public ConcurrentQueue<(string Message, IReadOnlyDictionary<string, object?> Values)> Warnings { get; } = new();

    /// <summary>
    /// Matches the end of the category, so the namespace in front of the class name does not
    /// matter.
    /// </summary>
    public ILogger CreateLogger(string categoryName) =>
        categoryName.EndsWith("PostgresPushListener", StringComparison.Ordinal) ? new Logger(this) : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public void Dispose()
    {
    }

    private sealed class Logger(ReconnectLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Log can be called without asking IsEnabled first, so the level is checked here too.
            if (!IsEnabled(logLevel)) return;
            // Message templates pass their named values as key-value pairs; a state of another
            // kind gives an empty dictionary.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? pairs.ToDictionary(p => p.Key, p => p.Value)
                : new Dictionary<string, object?>();
            log.Warnings.Enqueue((formatter(state, exception), values));
        }
    }
}
