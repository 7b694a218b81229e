using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velmora.Server.Store.Sql;

namespace Velmora.Server.Store.Sqlite;

/// <summary>
/// The transactions of one SQLite file, run by one writer: the works waiting at a moment run one after the other in
/// one database transaction, each in a savepoint of its own, and one commit makes them all durable. A work that fails
/// is rolled back to its savepoint alone; every caller hears back only after the commit, so what is answered was
/// committed first, as with a transaction of its own. SQLite has one writer at a time anyway: this is the same order,
/// with one sync of the log for many works instead of one each.
/// </summary>
internal sealed class SqliteGroupCommit : IAsyncDisposable
{
    /// <summary>Works per commit: enough to share the sync, few enough that one commit stays short.</summary>
    private const int MaxBatch = 64;
    private readonly SqlStore store;
    private readonly ILogger logger;
    private readonly Channel<IQueued> queue = Channel.CreateUnbounded<IQueued>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;

    public SqliteGroupCommit(SqlStore store, ILogger logger)
    {
        this.store = store;
        this.logger = logger;
        writer = Task.Run(Write);
    }

    private interface IQueued
    {
        CancellationToken Cancellation { get; }
        /// <summary>Runs the work in the open transaction; false when it failed (its savepoint is rolled back by the caller).</summary>
        Task<bool> Run(IStoreScope scope);
        void Committed();
        void Failed(Exception e);
        void Cancelled();
    }

    private sealed class Queued<T>(Func<IStoreScope, CancellationToken, Task<T>> work, Func<Exception, bool> transient, CancellationToken ct) : IQueued
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? failure;

        public Task<T> Done => done.Task;
        public CancellationToken Cancellation => ct;

        public async Task<bool> Run(IStoreScope scope)
        {
            (result, failure) = (default, null);
            try
            {
                ct.ThrowIfCancellationRequested();
                result = await work(scope, ct);
                return true;
            }
            // a transient failure (the file busy) runs the whole batch again
            catch (Exception e) when (!transient(e))
            {
                failure = e;
                return false;
            }
        }

        public void Committed()
        {
            if (failure is null) done.TrySetResult(result!);
            else if (failure is OperationCanceledException) done.TrySetCanceled(ct);
            else done.TrySetException(failure);
        }

        public void Failed(Exception e) => done.TrySetException(e);

        public void Cancelled() => done.TrySetCanceled(ct);
    }

    public Task<T> Run<T>(Func<IStoreScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        var queued = new Queued<T>(work, store.IsTransient, ct);
        if (!queue.Writer.TryWrite(queued)) queued.Failed(new ObjectDisposedException(nameof(SqliteGroupCommit)));
        return queued.Done;
    }

    private async Task Write()
    {
        var batch = new List<IQueued>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next))
                if (!next.Cancellation.IsCancellationRequested) batch.Add(next);
                else next.Cancelled();
            if (batch.Count > 0) await Commit(batch);
            batch.Clear();
        }
    }

    private async Task Commit(List<IQueued> batch)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await store.OpenConnection(CancellationToken.None);
                await using var transaction = await store.BeginWriteTransaction(connection, CancellationToken.None);
                var scope = new SqlScope(new SqlSession(store, connection, transaction));
                for (var i = 0; i < batch.Count; i++)
                {
                    var savepoint = "w" + i;
                    await transaction.SaveAsync(savepoint);
                    if (await batch[i].Run(scope)) await transaction.ReleaseAsync(savepoint);
                    else await transaction.RollbackAsync(savepoint);
                }
                await transaction.CommitAsync();
                foreach (var queued in batch) queued.Committed();
                return;
            }
            catch (Exception e) when (attempt < SqlStore.TransientRetries && store.IsTransient(e))
            {
                // another process holds the file (an operator's command): the whole batch again, as one transaction would
                logger.LogDebug(e, "a batch of {Count} transactions met a transient failure; running it again", batch.Count);
                await Task.Delay(TimeSpan.FromMilliseconds(5 * attempt * attempt));
            }
            catch (Exception e)
            {
                foreach (var queued in batch) queued.Failed(e);
                return;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writer;
    }
}
