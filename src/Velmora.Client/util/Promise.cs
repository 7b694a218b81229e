namespace Velmora.Client.Util;

/// <summary>
/// A one-shot asynchronous outcome without a value; see <see cref="Promise{T}"/> for the rules.
/// The combinators (<see cref="All(Promise[])"/>, <see cref="Sequence(Func{Promise}[])"/>,
/// <see cref="Race(Promise[])"/>) live here too.
/// </summary>
public sealed partial class Promise : PromiseCore
{
    public Promise() { }

    /// <summary>Runs <paramref name="resolver"/> at once; what it throws rejects the promise.</summary>
    public Promise(Action<Action, Action<Exception>> resolver)
    {
        try { resolver(Resolve, Reject); }
        catch (Exception e) when (IsPending) { Reject(e); }
    }

    public static Promise Resolved()
    {
        var promise = new Promise();
        promise.Resolve();
        return promise;
    }

    public static Promise Rejected(Exception exception)
    {
        var promise = new Promise();
        promise.Reject(exception);
        return promise;
    }

    public void Resolve() => MarkResolved();

    public void Reject(Exception exception) => MarkRejected(exception);

    /// <summary>Throws the rejection of a rejected promise (for awaiting).</summary>
    internal void ThrowIfFailed() => ThrowIfRejected();

    // --- continuations ------------------------------------------------------------------------

    public Promise Then(Action onResolved)
    {
        var result = new Promise();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Rejected) { result.Reject(Error!); return; }
            try { onResolved(); }
            catch (Exception e) { result.Reject(e); return; }
            result.Resolve();
        });
        return result;
    }

    public Promise Then(Func<Promise> onResolved)
    {
        var result = new Promise();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Rejected) { result.Reject(Error!); return; }
            Promise next;
            try { next = onResolved() ?? throw new InvalidOperationException("A continuation returned no promise"); }
            catch (Exception e) { result.Reject(e); return; }
            next.PassTo(result);
        });
        return result;
    }

    public Promise<TResult> Then<TResult>(Func<Promise<TResult>> onResolved)
    {
        var result = new Promise<TResult>();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Rejected) { result.Reject(Error!); return; }
            Promise<TResult> next;
            try { next = onResolved() ?? throw new InvalidOperationException("A continuation returned no promise"); }
            catch (Exception e) { result.Reject(e); return; }
            next.PassTo(result);
        });
        return result;
    }

    public Promise<TResult> Then<TResult>(Func<TResult> onResolved)
    {
        var result = new Promise<TResult>();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Rejected) { result.Reject(Error!); return; }
            TResult next;
            try { next = onResolved(); }
            catch (Exception e) { result.Reject(e); return; }
            result.Resolve(next);
        });
        return result;
    }

    /// <summary>Runs <paramref name="always"/> however the promise settles, then passes the outcome on.</summary>
    public Promise Finally(Action always)
    {
        var result = new Promise();
        OnSettled(() =>
        {
            try { always(); }
            catch (Exception e) { result.Reject(e); return; }
            PassTo(result);
        });
        return result;
    }

    /// <summary>Ends a chain: a rejection reaching here is logged.</summary>
    public void Done() => OnSettled(() => { if (CurState == PromiseState.Rejected) PromiseHost.ReportUnhandled(Error!); });

    /// <summary>Ends a chain with a handler; a rejection, or what the handler throws, is logged.</summary>
    public void Done(Action onResolved) => OnSettled(() =>
    {
        if (CurState == PromiseState.Rejected) PromiseHost.ReportUnhandled(Error!);
        else RunTerminal(onResolved);
    });

    /// <summary>Ends a chain with both handlers; what they throw is logged.</summary>
    public void Done(Action onResolved, Action<Exception> onRejected) => OnSettled(() =>
    {
        if (CurState == PromiseState.Rejected) RunTerminal(() => onRejected(Error!));
        else RunTerminal(onResolved);
    });

    internal void PassTo(Promise target) => OnSettled(() =>
    {
        if (CurState == PromiseState.Rejected) target.Reject(Error!);
        else target.Resolve();
    });

    public PromiseAwaiter GetAwaiter() => new(this);
}
