using Velmora.Engine.Services;

namespace Velmora.Client.Util;

/// <summary>
/// Where unhandled promise rejections go: the log, after the current turn of the main-thread
/// queue. Each client session has one; a test without a session sets its own for its own flow of
/// execution, so tests running side by side do not see each other's rejections.
/// </summary>
public sealed class PromiseHost(ILog log, MainThreadQueue? queue)
{
    private static readonly AsyncLocal<PromiseHost?> scoped = new();

    public ILog Log { get; } = log;
    public MainThreadQueue? Queue { get; } = queue;

    public static PromiseHost? Current => scoped.Value ?? ClientSession.Active?.Promises;

    /// <summary>A host for the calling flow of execution until disposed.</summary>
    public static IDisposable Scope(ILog log, MainThreadQueue? queue)
    {
        var previous = scoped.Value;
        scoped.Value = new PromiseHost(log, queue);
        return new Restore(() => scoped.Value = previous);
    }

    internal static void ReportIfUnobserved(Exception exception, Func<bool> observedSince)
    {
        var host = Current;
        if (host?.Queue is { } queue) queue.Post(() => { if (!observedSince()) Report(host, exception); });
        else if (!observedSince()) Report(host, exception);
    }

    internal static void ReportUnhandled(Exception exception) => Report(Current, exception);

    private static void Report(PromiseHost? host, Exception exception)
    {
        if (host is null)
        {
            // no log installed yet: standard error is still better than losing the failure
            Console.Error.WriteLine("Unhandled promise rejection: " + exception);
            return;
        }
        host.Log.Error("Unhandled promise rejection: " + exception.Message);
        host.Log.Exception(exception);
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        private Action? pending = restore;

        public void Dispose()
        {
            pending?.Invoke();
            pending = null;
        }
    }
}
