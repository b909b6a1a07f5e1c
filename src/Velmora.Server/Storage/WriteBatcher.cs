using System.Collections.Concurrent;
using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>
/// Every change the server makes goes through here. Changes that arrive while a commit is on its way
/// share the next one: one transaction, one durable commit, then every caller hears its result. Nobody
/// hears "done" before the commit that holds their change. A change that fails is rolled back alone and
/// its caller hears why: the batch is then made again with each change behind its own savepoint (the
/// first try goes without them, as changes seldom fail).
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
    private const int MaxAttempts = 3;

    private readonly Func<DbConnection> mOpen;
    private readonly Func<Exception, bool> mIsTransient;
    private readonly BlockingCollection<PendingWrite> mQueue = new(new ConcurrentQueue<PendingWrite>());
    private readonly Thread[] mLanes;
    private long mCommits;

    /// <param name="open">Opens a writer's connection.</param>
    /// <param name="lanes">How many batches may be in flight at once.</param>
    /// <param name="isTransient">Whether a change that failed may be tried again in the same batch
    /// (a deadlock or serialization failure against another writer).</param>
    public WriteBatcher(Func<DbConnection> open, int lanes, Func<Exception, bool> isTransient)
    {
        mOpen = open;
        mIsTransient = isTransient;
        mLanes = Enumerable.Range(0, lanes)
            .Select(lane => new Thread(Run) { IsBackground = true, Name = "Velmora writer " + lane })
            .ToArray();
        foreach (var lane in mLanes) lane.Start();
    }

    /// <summary>How many batches may be in flight at once.</summary>
    public int Lanes => mLanes.Length;

    /// <summary>How many batches have been committed so far.</summary>
    public long Commits => Interlocked.Read(ref mCommits);

    /// <summary>Queues a change of one statement; <paramref name="read"/> turns its rows into the result.</summary>
    public Task<T> WriteAsync<T>(Statement statement, Func<System.Data.Common.DbDataReader, T> read, Action<T>? committed = null) =>
        Enqueue(new PendingWrite<T>(statement, read, committed));

    /// <summary>
    /// Queues a change for the next shared commit; the task ends once that commit is durable.
    /// <paramref name="committed"/> runs after the commit, before the caller hears of it.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<WriteContext, T> apply, Action<T>? committed = null) =>
        Enqueue(new PendingWrite<T>(apply, committed));

    private Task<T> Enqueue<T>(PendingWrite<T> write)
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
                try
                {
                    context ??= new WriteContext(mOpen());
                    context.Begin();
                    if (!TryApplyAll(context, batch))
                    {
                        // Something failed: start again with every change behind its own savepoint, so
                        // that only the changes that fail are rolled back.
                        context.Rollback();
                        context.Begin();
                        for (int i = 0; i < batch.Count; i++) failures[i] = ApplyAlone(context, batch[i]);
                    }
                    context.Commit();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The transaction or its commit failed: none of the batch counts, and the next batch
                    // starts on a fresh connection.
                    foreach (var write in batch) write.Fail(e);
                    Array.Clear(failures);
                    Discard(context);
                    context = null;
                    continue;
                }
                Interlocked.Increment(ref mCommits);
                for (int i = 0; i < batch.Count; i++)
                {
                    if (failures[i] is { } failure) batch[i].Fail(failure);
                    else batch[i].Commit();
                    failures[i] = null;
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
    /// false at the first change that fails, with the transaction then fit only to be rolled back.
    /// </summary>
    private static bool TryApplyAll(WriteContext context, List<PendingWrite> batch)
    {
        try
        {
            if (context.CanSendTogether && batch.Count > 1 && batch.TrueForAll(write => write.Statement != null))
            {
                // One round trip for the whole batch instead of one per statement.
                using var together = context.Together(batch.ConvertAll(write => write.Statement!));
                using var reader = together.ExecuteReader();
                for (int i = 0; i < batch.Count; i++)
                {
                    if (i > 0 && !reader.NextResult()) throw new InvalidOperationException("A statement sent together gave no result.");
                    batch[i].Read(reader);
                }
                return true;
            }
            foreach (var write in batch) write.Apply(context);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>One change behind its own savepoint; null when it holds, the reason when it was rolled back.</summary>
    private Exception? ApplyAlone(WriteContext context, PendingWrite write)
    {
        for (int attempt = 1; ; attempt++)
        {
            // One name serves every change: each savepoint is released before the next is set.
            context.Execute("SAVEPOINT change");
            try
            {
                write.Apply(context);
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
