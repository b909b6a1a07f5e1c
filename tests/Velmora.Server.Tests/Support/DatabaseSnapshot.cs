using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Velmora.Server.Tests.Support;

/// <summary>Every row of every table of a server's SQLite file, as text, to show that a request changed nothing.</summary>
internal static class DatabaseSnapshot
{
    private static readonly string[] Tables = ["users", "tokens", "credits", "ad_views", "daily_counts", "events", "account_origins", "new_accounts"];

    public static string Take(string databasePath)
    {
        // Without pooling, disposing the connection really closes the file, so no handle outlives
        // the call.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        var text = new StringBuilder();
        foreach (var table in Tables)
        {
            text.Append(table).Append(':').AppendLine();
            using var command = connection.CreateCommand();
            // Sorting by the first column keeps the dump from depending on the order in which
            // SQLite happens to return rows. A table name cannot be a parameter, so it is put into
            // the text.
            command.CommandText = $"SELECT * FROM {table} ORDER BY 1";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                for (var column = 0; column < reader.FieldCount; column++)
                {
                    // The invariant culture keeps numbers the same text on every machine.
                    text.Append(reader.GetName(column)).Append('=')
                        .Append(Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture)).Append(' ');
                }
                text.AppendLine();
            }
        }
        return text.ToString();
    }

    /// <summary>How many rows a table has.</summary>
    public static long Count(string databasePath, string table)
    {
        using var connection = new SqliteConnection($"Data Source={databasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM {table}";
        // SQLite returns integers as long, and unboxing to any other type would throw.
        return (long)command.ExecuteScalar()!;
    }
}
