namespace Velmora.Engine.Services;

/// <summary>The engine's log: three levels plus logged exceptions, plain-text messages.</summary>
public interface ILog
{
    /// <summary>Writes an information line.</summary>
    void Info(string message);

    /// <summary>Writes a warning line.</summary>
    void Warning(string message);

    /// <summary>Writes an error line.</summary>
    void Error(string message);

    /// <summary>Writes an exception with its stack trace.</summary>
    void Exception(Exception exception);
}
