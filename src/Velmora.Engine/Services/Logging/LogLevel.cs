namespace Velmora.Engine.Services.Logging;

/// <summary>The levels of the engine's log.</summary>
public enum LogLevel
{
    /// <summary>Routine progress.</summary>
    Info,
    /// <summary>Something unexpected the game recovered from.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
    /// <summary>An exception with its stack trace.</summary>
    Exception,
}
