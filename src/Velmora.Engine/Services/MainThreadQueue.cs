using System.Collections.Concurrent;

namespace Velmora.Engine.Services;

/// <summary>
/// Work handed to the main thread from any other thread. The frame loop drains it once per frame,
/// so every callback the game sees runs on the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Queues an action for the next drain. Safe from any thread.</summary>
    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Count => pending.Count;

    /// <summary>
    /// Runs the actions queued so far, in order. Actions posted while draining wait for the next
    /// drain, so a callback that re-posts itself cannot starve the frame. Returns how many ran.
    /// </summary>
    public int Drain(ILog? log = null)
    {
        var count = pending.Count;
        var ran = 0;
        while (ran < count && pending.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e)
            {
                if (log is null) throw;
                log.Exception(e);
            }
        }
        return ran;
    }
}
