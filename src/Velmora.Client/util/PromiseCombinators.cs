namespace Velmora.Client.Util;

public sealed partial class Promise
{
    /// <summary>Resolves when every promise has resolved; rejects with the first rejection.</summary>
    public static Promise All(params IEnumerable<Promise> promises)
    {
        var pending = promises.ToList();
        var result = new Promise();
        var left = pending.Count;
        if (left == 0) { result.Resolve(); return result; }
        foreach (var promise in pending)
            promise.OnSettled(() =>
            {
                if (!result.IsPending) return;
                if (promise.CurState == PromiseState.Rejected) result.Reject(promise.Error!);
                else if (--left == 0) result.Resolve();
            });
        return result;
    }

    /// <summary>Resolves with every value in the given order once all have resolved; rejects with the first rejection.</summary>
    public static Promise<T[]> All<T>(params IEnumerable<Promise<T>> promises)
    {
        var pending = promises.ToList();
        var result = new Promise<T[]>();
        var values = new T[pending.Count];
        var left = pending.Count;
        if (left == 0) { result.Resolve(values); return result; }
        for (var i = 0; i < pending.Count; i++)
        {
            var index = i;
            var promise = pending[i];
            promise.OnSettled(() =>
            {
                if (!result.IsPending) return;
                if (promise.CurState == PromiseState.Rejected) { result.Reject(promise.Error!); return; }
                values[index] = promise.Value;
                if (--left == 0) result.Resolve(values);
            });
        }
        return result;
    }

    /// <summary>Starts each step when the one before has resolved; stops at the first rejection.</summary>
    public static Promise Sequence(params IEnumerable<Func<Promise>> steps)
    {
        var chain = Resolved();
        foreach (var step in steps) chain = chain.Then(step);
        return chain;
    }

    /// <summary>Runs the steps one after another and resolves with their values in order.</summary>
    public static Promise<T[]> Sequence<T>(params IEnumerable<Func<Promise<T>>> steps)
    {
        var values = new List<T>();
        var chain = Resolved();
        foreach (var step in steps) chain = chain.Then(() => step().Then(v => values.Add(v)));
        return chain.Then(() => values.ToArray());
    }

    /// <summary>Settles as the first of the promises settles.</summary>
    public static Promise Race(params IEnumerable<Promise> promises)
    {
        var pending = promises.ToList();
        if (pending.Count == 0) return Rejected(new ArgumentException("A race needs at least one promise"));
        var result = new Promise();
        foreach (var promise in pending)
            promise.OnSettled(() =>
            {
                if (!result.IsPending) return;
                if (promise.CurState == PromiseState.Rejected) result.Reject(promise.Error!);
                else result.Resolve();
            });
        return result;
    }

    /// <summary>Settles with the value or rejection of the first of the promises to settle.</summary>
    public static Promise<T> Race<T>(params IEnumerable<Promise<T>> promises)
    {
        var pending = promises.ToList();
        if (pending.Count == 0) return Promise<T>.Rejected(new ArgumentException("A race needs at least one promise"));
        var result = new Promise<T>();
        foreach (var promise in pending)
            promise.OnSettled(() =>
            {
                if (!result.IsPending) return;
                if (promise.CurState == PromiseState.Rejected) result.Reject(promise.Error!);
                else result.Resolve(promise.Value);
            });
        return result;
    }
}
