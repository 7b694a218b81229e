using System.Runtime.CompilerServices;

namespace Velmora.Client.Util;

/// <summary>
/// Lets C# code await a <see cref="Promise"/>. The code after the await runs inside the call that
/// settles the promise, so on the main thread, with no hop through a scheduler.
/// </summary>
public readonly struct PromiseAwaiter(Promise promise) : ICriticalNotifyCompletion
{
    public bool IsCompleted => !promise.IsPending;
    public void GetResult() => promise.ThrowIfFailed();
    public void OnCompleted(Action continuation) => promise.OnSettled(continuation);
    public void UnsafeOnCompleted(Action continuation) => promise.OnSettled(continuation);
}

/// <summary>Lets C# code await a <see cref="Promise{T}"/>; see <see cref="PromiseAwaiter"/>.</summary>
public readonly struct PromiseAwaiter<T>(Promise<T> promise) : ICriticalNotifyCompletion
{
    public bool IsCompleted => !promise.IsPending;
    public T GetResult() => promise.Value;
    public void OnCompleted(Action continuation) => promise.OnSettled(continuation);
    public void UnsafeOnCompleted(Action continuation) => promise.OnSettled(continuation);
}
