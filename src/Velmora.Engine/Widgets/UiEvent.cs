namespace Velmora.Engine.Widgets;

/// <summary>
/// A widget's list of listeners that screens can clear and rebind: a popup reused for another
/// question removes the old answer's listener before adding the new one. Listeners run in the
/// order they were added; one removed while the event runs is not called afterwards, one added
/// while it runs waits for the next time. A failing listener does not keep the others from running.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    /// <summary>Number of listeners bound now.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds <paramref name="listener"/> (added twice, it runs twice).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the latest binding of <paramref name="listener"/>; nothing when it is not bound.</summary>
    public void RemoveListener(Action listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index >= 0) listeners.RemoveAt(index);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners; exceptions go to <paramref name="report"/> (or are thrown after all have run when it is null).</summary>
    public void Invoke(Action<Exception>? report = null) => UiEventCalls.Run(listeners, static l => l(), report);
}

/// <summary>A <see cref="UiEvent"/> whose listeners receive a value (a toggle's state, a field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    /// <summary>Number of listeners bound now.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds <paramref name="listener"/> (added twice, it runs twice).</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the latest binding of <paramref name="listener"/>; nothing when it is not bound.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index >= 0) listeners.RemoveAt(index);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners with <paramref name="value"/>; exceptions as with <see cref="UiEvent.Invoke"/>.</summary>
    public void Invoke(T value, Action<Exception>? report = null) => UiEventCalls.Run(listeners, l => l(value), report);
}

internal static class UiEventCalls
{
    public static void Run<TListener>(List<TListener> listeners, Action<TListener> call, Action<Exception>? report) where TListener : Delegate
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        // Counts how often each listener may still run, so that removing one of two bindings of
        // the same delegate mid-call skips just one of them.
        var remaining = new Dictionary<TListener, int>();
        foreach (var l in listeners) remaining[l] = remaining.GetValueOrDefault(l) + 1;
        List<Exception>? failures = null;
        foreach (var listener in snapshot)
        {
            var bound = listeners.Count(l => l.Equals(listener));
            var left = remaining[listener];
            remaining[listener] = left - 1;
            if (bound < left) continue;
            try { call(listener); }
            catch (Exception e)
            {
                if (report is not null) report(e);
                else (failures ??= []).Add(e);
            }
        }
        if (failures is { Count: 1 }) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failures[0]).Throw();
        if (failures is not null) throw new AggregateException(failures);
    }
}
