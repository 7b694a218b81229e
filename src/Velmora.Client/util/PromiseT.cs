namespace Velmora.Client.Util;

/// <summary>
/// A one-shot asynchronous result with a value. Continuations run on the thread that settles
/// the promise, which in the game is always the main thread (background work posts its result
/// to the main-thread queue first). Awaitable: <c>var user = await User.LoadCurrent();</c>.
/// </summary>
public sealed class Promise<T> : PromiseCore
{
    private T? value;

    public Promise() { }

    /// <summary>Runs <paramref name="resolver"/> at once; what it throws rejects the promise.</summary>
    public Promise(Action<Action<T>, Action<Exception>> resolver)
    {
        try { resolver(Resolve, Reject); }
        catch (Exception e) when (IsPending) { Reject(e); }
    }

    /// <summary>The value of a resolved promise; throws the rejection of a rejected one.</summary>
    public T Value
    {
        get
        {
            ThrowIfRejected();
            return value!;
        }
    }

    public static Promise<T> Resolved(T value)
    {
        var promise = new Promise<T>();
        promise.Resolve(value);
        return promise;
    }

    public static Promise<T> Rejected(Exception exception)
    {
        var promise = new Promise<T>();
        promise.Reject(exception);
        return promise;
    }

    public void Resolve(T result)
    {
        value = result;
        MarkResolved();
    }

    public void Reject(Exception exception) => MarkRejected(exception);

    // --- continuations ------------------------------------------------------------------------

    public Promise<TResult> Then<TResult>(Func<T, TResult> onResolved)
    {
        var result = new Promise<TResult>();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Rejected) { result.Reject(Error!); return; }
            TResult next;
            try { next = onResolved(value!); }
            catch (Exception e) { result.Reject(e); return; }
            result.Resolve(next);
        });
        return result;
    }

    public Promise<TResult> Then<TResult>(Func<T, Promise<TResult>> onResolved)
    {
        var result = new Promise<TResult>();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Rejected) { result.Reject(Error!); return; }
            Promise<TResult> next;
            try { next = onResolved(value!) ?? throw new InvalidOperationException("A continuation returned no promise"); }
            catch (Exception e) { result.Reject(e); return; }
            next.PassTo(result);
        });
        return result;
    }

    public Promise Then(Func<T, Promise> onResolved)
    {
        var result = new Promise();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Rejected) { result.Reject(Error!); return; }
            Promise next;
            try { next = onResolved(value!) ?? throw new InvalidOperationException("A continuation returned no promise"); }
            catch (Exception e) { result.Reject(e); return; }
            next.PassTo(result);
        });
        return result;
    }

    public Promise Then(Action<T> onResolved)
    {
        var result = new Promise();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Rejected) { result.Reject(Error!); return; }
            try { onResolved(value!); }
            catch (Exception e) { result.Reject(e); return; }
            result.Resolve();
        });
        return result;
    }

    /// <summary>Recovers from a rejection with a replacement value.</summary>
    public Promise<T> Catch(Func<Exception, T> onRejected)
    {
        var result = new Promise<T>();
        OnSettled(() =>
        {
            if (CurState == PromiseState.Resolved) { result.Resolve(value!); return; }
            T replacement;
            try { replacement = onRejected(Error!); }
            catch (Exception e) { result.Reject(e); return; }
            result.Resolve(replacement);
        });
        return result;
    }

    /// <summary>Ends a chain: a rejection reaching here is logged.</summary>
    public void Done() => OnSettled(() => { if (CurState == PromiseState.Rejected) PromiseHost.ReportUnhandled(Error!); });

    /// <summary>Ends a chain with a handler; a rejection, or what the handler throws, is logged.</summary>
    public void Done(Action<T> onResolved) => OnSettled(() =>
    {
        if (CurState == PromiseState.Rejected) PromiseHost.ReportUnhandled(Error!);
        else RunTerminal(() => onResolved(value!));
    });

    /// <summary>Ends a chain with both handlers; what they throw is logged.</summary>
    public void Done(Action<T> onResolved, Action<Exception> onRejected) => OnSettled(() =>
    {
        if (CurState == PromiseState.Rejected) RunTerminal(() => onRejected(Error!));
        else RunTerminal(() => onResolved(value!));
    });

    /// <summary>The same outcome without the value.</summary>
    public Promise AsPromise() => Then(_ => { });

    /// <summary>Settles <paramref name="target"/> the way this promise settles.</summary>
    internal void PassTo(Promise<T> target) => OnSettled(() =>
    {
        if (CurState == PromiseState.Rejected) target.Reject(Error!);
        else target.Resolve(value!);
    });

    public PromiseAwaiter<T> GetAwaiter() => new(this);
}
