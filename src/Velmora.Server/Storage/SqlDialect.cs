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

    /// <summary>
    /// Waits for the right to write, held until the result is disposed. Databases that take writers at
    /// once give it at once; one that backs a busy writer off with sleeps makes writers queue here instead.
    /// </summary>
    /// <summary>Whether credits that arrive together should share one commit (a database with one writer at a time).</summary>
    public virtual bool GroupsCommits => false;

    public virtual ValueTask<IDisposable> EnterWriteAsync(CancellationToken cancellationToken) => ValueTask.FromResult(NoGate);

    private static readonly IDisposable NoGate = new Gate(null);

    protected sealed class Gate(SemaphoreSlim? semaphore) : IDisposable
    {
        public void Dispose() => semaphore?.Release();
    }
}
