namespace Velmora.Server.Storage;

/// <summary>
/// One change waiting for a shared commit: what it does inside the batch's transaction, and whom to tell
/// once the commit that holds it is durable (or that it failed).
/// </summary>
internal abstract class PendingWrite
{
    /// <summary>Runs the change inside the batch's transaction, behind its own savepoint.</summary>
    public abstract void Apply(WriteContext context);

    /// <summary>The commit holding the change is durable: hand its result over.</summary>
    public abstract void Commit();

    /// <summary>The change, or the commit that was to hold it, failed: nothing of it counts.</summary>
    public abstract void Fail(Exception error);
}

/// <inheritdoc cref="PendingWrite"/>
internal sealed class PendingWrite<T>(Func<WriteContext, T> apply, Action<T>? committed) : PendingWrite
{
    private readonly TaskCompletionSource<T> mDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? mResult;

    public Task<T> Done => mDone.Task;

    public override void Apply(WriteContext context) => mResult = apply(context);

    public override void Commit()
    {
        // What must follow the commit (a token taken into the cache) happens before the caller hears "done".
        committed?.Invoke(mResult!);
        mDone.TrySetResult(mResult!);
    }

    public override void Fail(Exception error) => mDone.TrySetException(error);
}
