using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>
/// One change waiting for a shared commit: what it does inside the batch's transaction, and whom to tell
/// once the commit that holds it is durable (or that it failed).
/// </summary>
internal abstract class PendingWrite
{
    /// <summary>The change as one statement, when it is no more than that; such changes can be sent together.</summary>
    public abstract Statement? Statement { get; }

    /// <summary>Runs the change inside the batch's transaction.</summary>
    public abstract void Apply(WriteContext context);

    /// <summary>Takes the result of <see cref="Statement"/> from the reader positioned on its rows.</summary>
    public abstract void Read(DbDataReader reader);

    /// <summary>The commit holding the change is durable: hand its result over.</summary>
    public abstract void Commit();

    /// <summary>The change, or the commit that was to hold it, failed: nothing of it counts.</summary>
    public abstract void Fail(Exception error);
}

/// <inheritdoc cref="PendingWrite"/>
internal sealed class PendingWrite<T> : PendingWrite
{
    private readonly Func<WriteContext, T>? mApply;
    private readonly Func<DbDataReader, T>? mRead;
    private readonly Action<T>? mCommitted;
    private readonly TaskCompletionSource<T> mDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? mResult;

    /// <summary>A change of several statements, made by <paramref name="apply"/>.</summary>
    public PendingWrite(Func<WriteContext, T> apply, Action<T>? committed)
    {
        mApply = apply;
        mCommitted = committed;
    }

    /// <summary>A change of one statement whose rows <paramref name="read"/> turns into the result.</summary>
    public PendingWrite(Statement statement, Func<DbDataReader, T> read, Action<T>? committed)
    {
        Statement = statement;
        mRead = read;
        mCommitted = committed;
    }

    public Task<T> Done => mDone.Task;

    public override Statement? Statement { get; }

    public override void Apply(WriteContext context)
    {
        if (mApply != null)
        {
            mResult = mApply(context);
            return;
        }
        var command = context.Command(Statement!.Sql);
        Statement.Bind(command.Parameters, command.CreateParameter, Statement.Parameters);
        using var reader = command.ExecuteReader();
        Read(reader);
    }

    public override void Read(DbDataReader reader) => mResult = mRead!(reader);

    public override void Commit()
    {
        // What must follow the commit (a token taken into the cache) happens before the caller hears "done".
        mCommitted?.Invoke(mResult!);
        mDone.TrySetResult(mResult!);
    }

    public override void Fail(Exception error) => mDone.TrySetException(error);
}
