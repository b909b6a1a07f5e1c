using System.Data;
using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>One parameterised SQL statement: a change that needs no more than this can be sent with others in one go.</summary>
internal sealed record Statement(string Sql, params (string Name, object? Value)[] Parameters)
{
    /// <summary>Whether the statement returns rows (a SELECT, or a change with RETURNING).</summary>
    public bool Returns { get; init; }

    /// <summary>Adds the parameters to a command's collection.</summary>
    public static void Bind(DbParameterCollection target, Func<DbParameter> create, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var parameter = create();
            parameter.ParameterName = name;
            if (value is null)
            {
                // Only optional texts are ever null; naming the type lets PostgreSQL bind it without a guess.
                parameter.DbType = DbType.String;
                parameter.Value = DBNull.Value;
            }
            else
            {
                parameter.Value = value;
            }
            target.Add(parameter);
        }
    }
}
