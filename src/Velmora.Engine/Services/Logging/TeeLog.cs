namespace Velmora.Engine.Services.Logging;

/// <summary>A log that writes every line to several logs (the console and a file, say).</summary>
public sealed class TeeLog(params ILog[] logs) : ILog
{
    /// <inheritdoc />
    public void Info(string message) { foreach (var log in logs) log.Info(message); }

    /// <inheritdoc />
    public void Warning(string message) { foreach (var log in logs) log.Warning(message); }

    /// <inheritdoc />
    public void Error(string message) { foreach (var log in logs) log.Error(message); }

    /// <inheritdoc />
    public void Exception(Exception exception) { foreach (var log in logs) log.Exception(exception); }
}
