using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>
/// A batch writer's connection and its open transaction. The connection stays with its writer from batch
/// to batch, and so do its commands: each statement is prepared once, not once per change.
/// </summary>
internal sealed class WriteContext(DbConnection connection) : IDisposable
{
    private readonly Dictionary<string, DbCommand> mCommands = new(StringComparer.Ordinal);
    private DbTransaction? mTransaction;

    public void Begin() => mTransaction = connection.BeginTransaction();

    public void Commit()
    {
        mTransaction!.Commit();
        End();
    }

    /// <summary>Undoes everything since <see cref="Begin"/>.</summary>
    public void Rollback()
    {
        mTransaction!.Rollback();
        End();
    }

    /// <summary>The command for this statement, inside the batch's transaction, with no parameters yet.</summary>
    public DbCommand Command(string sql)
    {
        if (!mCommands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            mCommands.Add(sql, command);
        }
        command.Transaction = mTransaction;
        command.Parameters.Clear();
        return command;
    }

    /// <summary>Whether statements can be sent to the database several at a time, in one round trip.</summary>
    public bool CanSendTogether => connection.CanCreateBatch;

    /// <summary>The statements as one batch inside the batch's transaction, to be run at once: one result set each, in order.</summary>
    public DbBatch Together(IReadOnlyList<Statement> statements)
    {
        var batch = connection.CreateBatch();
        batch.Transaction = mTransaction;
        foreach (var statement in statements)
        {
            var command = batch.CreateBatchCommand();
            command.CommandText = statement.Sql;
            Statement.Bind(command.Parameters, command.CreateParameter, statement.Parameters);
            batch.BatchCommands.Add(command);
        }
        return batch;
    }

    /// <summary>Runs a statement without parameters (savepoints and the like).</summary>
    public void Execute(string sql) => Command(sql).ExecuteNonQuery();

    public void Dispose()
    {
        End();
        foreach (var command in mCommands.Values) command.Dispose();
        mCommands.Clear();
        connection.Dispose();
    }

    private void End()
    {
        mTransaction?.Dispose();
        mTransaction = null;
    }
}
