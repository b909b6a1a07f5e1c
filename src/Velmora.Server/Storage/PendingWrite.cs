namespace Velmora.Server.Storage;

/// <summary>
/// One change waiting for a shared commit: what it does inside the batch's transaction, and whom to tell
/// once the commit that holds it is durable (or that it failed).
/// </summary>
internal abstract class PendingWrite
{
    /// <summary>Runs the change on its own inside the batch's transaction (changes no batch applier knows).</summary>
    public abstract void Apply(WriteContext context);

    /// <summary>Forgets what an attempt that was rolled back decided, before the batch is made again.</summary>
    public abstract void Reset();

    /// <summary>The commit holding the change is durable: hand its result (or its refusal) over.</summary>
    public abstract void Commit();

    /// <summary>The change, or the commit that was to hold it, failed: nothing of it counts.</summary>
    public abstract void Fail(Exception error);
}

/// <inheritdoc cref="PendingWrite"/>
internal class PendingWrite<T> : PendingWrite
{
    private readonly Func<WriteContext, T>? mApply;
    private readonly Action<T>? mCommitted;
    private readonly TaskCompletionSource<T> mDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? mResult;
    private Exception? mRefusal;

    /// <summary>A change made by <paramref name="apply"/>; <paramref name="committed"/> runs after the commit.</summary>
    public PendingWrite(Func<WriteContext, T>? apply, Action<T>? committed)
    {
        mApply = apply;
        mCommitted = committed;
    }

    public Task<T> Done => mDone.Task;

    public override void Apply(WriteContext context) =>
        mResult = (mApply ?? throw new InvalidOperationException("This change is made by its store's batch.")).Invoke(context);

    /// <summary>The result the change will hand over once committed.</summary>
    public void SetResult(T result) => mResult = result;

    /// <summary>The change was refused (it changed nothing); its caller hears why once the batch is committed.</summary>
    public void Refuse(Exception reason) => mRefusal = reason;

    public bool IsRefused => mRefusal != null;

    public override void Reset()
    {
        mResult = default;
        mRefusal = null;
    }

    public override void Commit()
    {
        if (mRefusal != null)
        {
            mDone.TrySetException(mRefusal);
            return;
        }
        // What must follow the commit (a token taken into the cache) happens before the caller hears "done".
        mCommitted?.Invoke(mResult!);
        mDone.TrySetResult(mResult!);
    }

    public override void Fail(Exception error) => mDone.TrySetException(error);
}
