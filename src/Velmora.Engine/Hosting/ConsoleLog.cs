using Velmora.Engine.Services;

namespace Velmora.Engine.Hosting;

/// <summary>The log a stage falls back to when its host gives none: lines on standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine("[info] " + message);
    public void Warning(string message) => Console.Error.WriteLine("[warning] " + message);
    public void Error(string message) => Console.Error.WriteLine("[error] " + message);
    public void Exception(Exception exception) => Console.Error.WriteLine("[exception] " + exception);
}
