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
