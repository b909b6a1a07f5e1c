using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>
/// A batch writer's connection and its open transaction. The connection stays with its writer from batch
/// to batch, and so do its commands: each statement is prepared once, not once per change.
/// </summary>
internal sealed class WriteContext(DbConnection connection) : IDisposable
{
    private const int MaxCommands = 1024;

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
            if (mCommands.Count >= MaxCommands)
            {
                // The batch statements come in many sizes: keep the prepared ones bounded.
                foreach (var old in mCommands.Values) old.Dispose();
                mCommands.Clear();
            }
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

    /// <summary>
    /// Runs the statements in order inside the batch's transaction, in one round trip where the database
    /// allows it; <paramref name="read"/> gets the rows of each statement that returns rows, with its index.
    /// </summary>
    public void Run(IReadOnlyList<Statement> statements, Action<int, DbDataReader>? read = null)
    {
        if (statements.Count == 0) return;
        if (!CanSendTogether || statements.Count == 1)
        {
            for (int i = 0; i < statements.Count; i++)
            {
                var command = Command(statements[i].Sql);
                Statement.Bind(command.Parameters, command.CreateParameter, statements[i].Parameters);
                if (!statements[i].Returns)
                {
                    command.ExecuteNonQuery();
                    continue;
                }
                using var rows = command.ExecuteReader();
                read?.Invoke(i, rows);
            }
            return;
        }

        using var batch = connection.CreateBatch();
        batch.Transaction = mTransaction;
        foreach (var statement in statements)
        {
            var command = batch.CreateBatchCommand();
            command.CommandText = statement.Sql;
            Statement.Bind(command.Parameters, command.CreateParameter, statement.Parameters);
            batch.BatchCommands.Add(command);
        }
        using var reader = batch.ExecuteReader();
        // One result set for each statement that returns rows, in order; the others leave none.
        bool first = true;
        for (int i = 0; i < statements.Count; i++)
        {
            if (!statements[i].Returns) continue;
            if (!first && !reader.NextResult()) throw new InvalidOperationException("A statement sent together gave no rows.");
            first = false;
            read?.Invoke(i, reader);
        }
        while (reader.NextResult())
        {
        }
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
