using System.Runtime.ExceptionServices;

namespace Velmora.Client.Util;

public enum PromiseState
{
    Pending,
    Resolved,
    Rejected,
}

/// <summary>
/// The settling machinery that <see cref="Promise"/> and <see cref="Promise{T}"/> share. A promise
/// settles once, synchronously, in the caller of Resolve or Reject; continuations then run at once
/// and in the order they were attached. A rejection that no continuation observes is reported to
/// the <see cref="PromiseHost"/>: after the current main-thread turn when the host has a queue (a
/// caller may still attach a catch to a promise it got back already rejected), at once otherwise.
/// </summary>
public abstract class PromiseCore
{
    private List<Action>? continuations;
    private bool observed;

    public PromiseState CurState { get; private set; }

    /// <summary>The rejection, once rejected.</summary>
    public Exception? Error { get; private set; }

    public bool IsPending => CurState == PromiseState.Pending;

    /// <summary>Handles a rejection; the returned promise resolves once the success or the handling is done.</summary>
    public Promise Catch(Action<Exception> onRejected)
    {
        var result = new Promise();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Resolved) { result.Resolve(); return; }
            try { onRejected(Error!); }
            catch (Exception e) { result.Reject(e); return; }
            result.Resolve();
        });
        return result;
    }

    /// <summary>Runs <paramref name="continuation"/> when settled (at once when already settled).</summary>
    internal void OnSettled(Action continuation)
    {
        observed = true;
        if (CurState == PromiseState.Pending) (continuations ??= []).Add(continuation);
        else continuation();
    }

    private protected void MarkResolved()
    {
        EnsurePending();
        CurState = PromiseState.Resolved;
        RunContinuations();
    }

    private protected void MarkRejected(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        EnsurePending();
        CurState = PromiseState.Rejected;
        Error = exception;
        var hadObservers = observed;
        RunContinuations();
        if (!hadObservers) PromiseHost.ReportIfUnobserved(exception, () => observed);
    }

    private protected void ThrowIfRejected()
    {
        if (CurState == PromiseState.Rejected) ExceptionDispatchInfo.Capture(Error!).Throw();
        if (CurState == PromiseState.Pending) throw new InvalidOperationException("The promise has not settled yet");
    }

    private void EnsurePending()
    {
        if (CurState != PromiseState.Pending)
            throw new InvalidOperationException($"A promise settles once; this one is already {CurState}");
    }

    private void RunContinuations()
    {
        var pending = continuations;
        continuations = null;
        if (pending is null) return;
        foreach (var continuation in pending) continuation();
    }

    /// <summary>Runs a terminal handler; what it throws has nowhere to go but the log.</summary>
    private protected static void RunTerminal(Action handler)
    {
        try { handler(); }
        catch (Exception e) { PromiseHost.ReportUnhandled(e); }
    }
}
