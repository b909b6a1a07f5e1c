/*
 * Builds a command from a Statement, binds its parameters and runs it on a connection the caller
 * has opened. Reads and writes share one command builder, and the caller keeps ownership of the
 * connection and transaction, which are not disposed here.
 */
using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Console;

/// <summary>Runs the console's parameterised statements.</summary>
internal static class ConsoleSql
{
    public static Task<List<T>> ReadAsync<T>(DbConnection connection, Statement statement, Func<DbDataReader, T> row,
        CancellationToken cancellationToken) => ReadAsync(connection, null, statement, row, cancellationToken);

    /// <summary>
    /// Reads all rows into memory before returning, so the reader is closed and the connection free
    /// for the next statement. No rows gives an empty list, and the row function must take its
    /// values at once, since the reader moves on.
    /// </summary>
    public static async Task<List<T>> ReadAsync<T>(DbConnection connection, DbTransaction? transaction, Statement statement,
        Func<DbDataReader, T> row, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, statement);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancellationToken)) rows.Add(row(reader));
        return rows;
    }

    public static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, Statement statement,
        CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, statement);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, Statement statement)
    {
        var command = connection.CreateCommand();
        // Null leaves the command without an explicit transaction.
        command.Transaction = transaction;
        command.CommandText = statement.Sql;
        Statement.Bind(command.Parameters, command.CreateParameter, statement.Parameters);
        return command;
    }
}
