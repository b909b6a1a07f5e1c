using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>
/// What differs between the databases the server runs on: how to connect, the column types of the one
/// schema, and how money is held. The statements that read and write the game's data are shared.
/// </summary>
internal abstract class SqlDialect : IAsyncDisposable
{
    /// <summary>Opens a connection (from the driver's pool).</summary>
    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>Opens a connection for a writer's own thread, which waits for the database rather than yield.</summary>
    public abstract DbConnection Open();

    /// <summary>Statements that must run outside any transaction before the schema is made.</summary>
    public virtual IReadOnlyList<string> Setup => [];

    /// <summary>The tables and indexes, each created only when missing.</summary>
    public abstract IReadOnlyList<string> Schema { get; }

    /// <summary>A statement that keeps other servers out while this one creates the schema, if the database needs one.</summary>
    public virtual string? SchemaLock => null;

    /// <summary>The database value of an amount of money.</summary>
    public abstract object MoneyValue(decimal amount);

    /// <summary>Reads an amount of money written by <see cref="MoneyValue"/>.</summary>
    public abstract decimal ReadMoney(DbDataReader reader, int ordinal);

    public abstract ValueTask DisposeAsync();

    /// <summary>The database value of an analytics event's time: ISO 8601 text with its offset, unless the database has a type for it.</summary>
    public virtual object EventTimeValue(DateTimeOffset at) => at.ToString("o", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How many batches of changes may be written at once: 1 for a database with a single writer.</summary>
    public abstract int WriteLanes { get; }

    /// <summary>
    /// Whether this server is the only one writing the database, so that tokens may be kept in memory
    /// (a login elsewhere could not retire them there).
    /// </summary>
    public abstract bool SoleWriter { get; }

    /// <summary>
    /// Whether a changed row is best read back with RETURNING (a database across the network: one round
    /// trip fewer) rather than by a second statement (in-process, where RETURNING costs more than a SELECT).
    /// </summary>
    public abstract bool ReturnsRowsCheaply { get; }

    /// <summary>What a SELECT ends with to lock the rows it reads until the commit ("" where one writer holds the file).</summary>
    public virtual string LockRows => "";

    /// <summary>Whether a failed change may simply be tried again (it lost a race with another writer).</summary>
    public virtual bool IsTransient(Exception error) => false;

    /// <summary>
    /// Whether statements may change rows inside WITH and take arrays (PostgreSQL), so that a batch of
    /// events is one statement.
    /// </summary>
    public virtual bool ChangesInWith => false;
}
