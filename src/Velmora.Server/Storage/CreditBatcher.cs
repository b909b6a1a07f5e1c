using System.Threading.Channels;

namespace Velmora.Server.Storage;

/// <summary>
/// Credits that arrive while one commit is on its way share the next one: one transaction, each
/// credit behind its own savepoint (a credit that fails is rolled back alone and its caller hears
/// why), one durable commit, then every caller hears its result. Nobody hears "done" before the
/// commit that holds their credit.
/// </summary>
internal sealed class CreditBatcher : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private readonly SqlGameStore mStore;
    private readonly Channel<(Credit Credit, TaskCompletionSource<CreditResult> Done)> mQueue =
        Channel.CreateUnbounded<(Credit, TaskCompletionSource<CreditResult>)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task mLoop;

    public CreditBatcher(SqlGameStore store)
    {
        mStore = store;
        mLoop = Task.Run(RunAsync);
    }

    public Task<CreditResult> CreditAsync(Credit credit)
    {
        var done = new TaskCompletionSource<CreditResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!mQueue.Writer.TryWrite((credit, done))) done.SetException(new ObjectDisposedException(nameof(CreditBatcher)));
        return done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        mQueue.Writer.TryComplete();
        await mLoop;
    }

    private async Task RunAsync()
    {
        var batch = new List<(Credit Credit, TaskCompletionSource<CreditResult> Done)>(MaxBatch);
        var results = new List<(TaskCompletionSource<CreditResult> Done, CreditResult? Result, Exception? Error)>(MaxBatch);
        while (await mQueue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            results.Clear();
            while (batch.Count < MaxBatch && mQueue.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                using var gate = await mStore.EnterWriteAsync(CancellationToken.None);
                await using var connection = await mStore.OpenAsync(CancellationToken.None);
                await using var transaction = await connection.BeginTransactionAsync();
                for (int i = 0; i < batch.Count; i++)
                {
                    var savepoint = "credit" + i;
                    await transaction.SaveAsync(savepoint);
                    try
                    {
                        var result = await mStore.ApplyCreditAsync(connection, transaction, batch[i].Credit, CancellationToken.None);
                        await transaction.ReleaseAsync(savepoint);
                        results.Add((batch[i].Done, result, null));
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        await transaction.RollbackAsync(savepoint);
                        results.Add((batch[i].Done, null, e));
                    }
                }
                await transaction.CommitAsync();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The commit failed: none of the batch counts.
                foreach (var (_, done) in batch) done.TrySetException(e);
                continue;
            }
            foreach (var (done, result, error) in results)
            {
                if (error != null) done.TrySetException(error);
                else done.TrySetResult(result!);
            }
        }
    }
}
