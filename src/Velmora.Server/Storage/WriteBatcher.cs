using System.Collections.Concurrent;
using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>
/// Every change the server makes goes through here. Changes that arrive while a commit is on its way
/// share the next one: one transaction, one durable commit, then every caller hears its result. Nobody
/// hears "done" before the commit that holds their change. The store's batch applier makes the whole
/// batch in as few statements as it can; a change that fails is rolled back alone and its caller hears
/// why: the batch is then made again with each change behind its own savepoint (the first try goes
/// without them, as changes seldom fail). A deadlock or serialization failure against another writer
/// (or another server) makes the whole batch again, after a short random pause, and never reaches a caller
/// unless it keeps happening.
/// <para>
/// Each lane is a thread of its own with its own connection and one batch in flight; a database with a
/// single writer gets one lane. The lanes call the database synchronously: under load the thread pool is
/// busy with requests, and a writer that went back to its queue after every statement would wait there
/// while every change in its batch waits for it.
/// </para>
/// </summary>
internal sealed class WriteBatcher : IAsyncDisposable
{
    private const int MaxBatch = 128;
    // Deadlocks are rare once every batch locks its rows in one order; a batch that keeps losing is
    // tried this often, with growing random pauses, before its callers hear of it.
    private const int MaxAttempts = 12;

    private readonly Func<DbConnection> mOpen;
    private readonly Func<Exception, bool> mIsTransient;
    private readonly Action<WriteContext, IReadOnlyList<PendingWrite>> mApplyBatch;
    private readonly BlockingCollection<PendingWrite> mQueue = new(new ConcurrentQueue<PendingWrite>());
    private readonly Thread[] mLanes;
    private long mCommits;
    private long mRetries;

    /// <param name="open">Opens a writer's connection.</param>
    /// <param name="lanes">How many batches may be in flight at once.</param>
    /// <param name="isTransient">Whether a failure may be tried again (a deadlock or serialization failure
    /// against another writer).</param>
    /// <param name="applyBatch">Makes the changes of a batch inside its transaction; by default each on its own.</param>
    public WriteBatcher(Func<DbConnection> open, int lanes, Func<Exception, bool> isTransient,
        Action<WriteContext, IReadOnlyList<PendingWrite>>? applyBatch = null)
    {
        mOpen = open;
        mIsTransient = isTransient;
        mApplyBatch = applyBatch ?? ((context, batch) =>
        {
            foreach (var write in batch) write.Apply(context);
        });
        mLanes = Enumerable.Range(0, lanes)
            .Select(lane => new Thread(Run) { IsBackground = true, Name = "Velmora writer " + lane })
            .ToArray();
        foreach (var lane in mLanes) lane.Start();
    }

    /// <summary>How many batches may be in flight at once.</summary>
    public int Lanes => mLanes.Length;

    /// <summary>How many batches have been committed so far.</summary>
    public long Commits => Interlocked.Read(ref mCommits);

    /// <summary>How many times a batch was made again after a deadlock or serialization failure.</summary>
    public long Retries => Interlocked.Read(ref mRetries);

    /// <summary>
    /// Queues a change for the next shared commit; the task ends once that commit is durable.
    /// <paramref name="committed"/> runs after the commit, before the caller hears of it.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<WriteContext, T> apply, Action<T>? committed = null) =>
        WriteAsync(new PendingWrite<T>(apply, committed));

    /// <summary>Queues a change of one statement; <paramref name="read"/> turns its rows into the result.</summary>
    public Task<T> WriteAsync<T>(Statement statement, Func<DbDataReader, T> read, Action<T>? committed = null) =>
        WriteAsync(context =>
        {
            T result = default!;
            context.Run([statement with { Returns = true }], (_, reader) => result = read(reader));
            return result;
        }, committed);

    /// <summary>Queues a change that the batch applier knows how to make.</summary>
    public Task<T> WriteAsync<T>(PendingWrite<T> write)
    {
        try
        {
            mQueue.Add(write);
        }
        catch (InvalidOperationException)
        {
            write.Fail(new ObjectDisposedException(nameof(WriteBatcher)));
        }
        return write.Done;
    }

    /// <summary>Lets the queued changes be written, then stops the lanes.</summary>
    public async ValueTask DisposeAsync()
    {
        mQueue.CompleteAdding();
        await Task.Run(() =>
        {
            foreach (var lane in mLanes) lane.Join();
        });
        mQueue.Dispose();
    }

    private void Run()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var failures = new Exception?[MaxBatch];
        WriteContext? context = null;
        try
        {
            while (mQueue.TryTake(out var first, Timeout.Infinite))
            {
                batch.Clear();
                batch.Add(first);
                while (batch.Count < MaxBatch && mQueue.TryTake(out var write)) batch.Add(write);
                for (int attempt = 1; ; attempt++)
                {
                    Array.Clear(failures);
                    try
                    {
                        context ??= new WriteContext(mOpen());
                        context.Begin();
                        if (!TryApplyAll(context, batch, out var whole))
                        {
                            context.Rollback();
                            if (mIsTransient(whole!)) throw whole!;
                            // Something failed: start again with every change behind its own savepoint, so
                            // that only the changes that fail are rolled back.
                            context.Begin();
                            for (int i = 0; i < batch.Count; i++) failures[i] = ApplyAlone(context, batch[i]);
                        }
                        context.Commit();
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // The transaction or its commit failed: none of the batch counts, and the next try
                        // starts on a fresh connection.
                        Discard(context);
                        context = null;
                        if (attempt < MaxAttempts && mIsTransient(e))
                        {
                            Interlocked.Increment(ref mRetries);
                            Thread.Sleep(Random.Shared.Next(1, 2 << Math.Min(attempt, 6)));
                            continue;
                        }
                        foreach (var write in batch) write.Fail(e);
                        break;
                    }
                    Interlocked.Increment(ref mCommits);
                    for (int i = 0; i < batch.Count; i++)
                    {
                        if (failures[i] is { } failure) batch[i].Fail(failure);
                        else batch[i].Commit();
                    }
                    break;
                }
            }
        }
        finally
        {
            context?.Dispose();
        }
    }

    /// <summary>
    /// The whole batch without savepoints, which cost a round trip each on a database across the network;
    /// false at the first failure, with the transaction then fit only to be rolled back.
    /// </summary>
    private bool TryApplyAll(WriteContext context, List<PendingWrite> batch, out Exception? failure)
    {
        foreach (var write in batch) write.Reset();
        try
        {
            mApplyBatch(context, batch);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = e;
            return false;
        }
    }

    /// <summary>One change behind its own savepoint; null when it holds, the reason when it was rolled back.</summary>
    private Exception? ApplyAlone(WriteContext context, PendingWrite write)
    {
        for (int attempt = 1; ; attempt++)
        {
            write.Reset();
            // One name serves every change: each savepoint is released before the next is set.
            context.Execute("SAVEPOINT change");
            try
            {
                mApplyBatch(context, [write]);
                context.Execute("RELEASE SAVEPOINT change");
                return null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                context.Execute("ROLLBACK TO SAVEPOINT change");
                context.Execute("RELEASE SAVEPOINT change");
                if (attempt >= MaxAttempts || !mIsTransient(e)) return e;
            }
        }
    }

    private static void Discard(WriteContext? context)
    {
        try
        {
            context?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The connection is broken already; it is dropped either way.
        }
    }
}
