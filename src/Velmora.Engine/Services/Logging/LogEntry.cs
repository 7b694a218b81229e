namespace Velmora.Engine.Services.Logging;

/// <summary>One line of a log; <see cref="Failure"/> is set for logged exceptions.</summary>
public sealed record LogEntry(LogLevel Level, string Message, Exception? Failure = null);
