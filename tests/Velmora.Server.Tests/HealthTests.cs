/*
 * Checks the two health endpoints against a running server and the wording of readiness failures
 * directly. A readiness probe is a real write, so the tests count the store's commits or block the
 * database with a lock from a second connection. A probe's result is reused for Readiness.CacheFor
 * on the server's clock, so a test must advance that clock before it can see a new one.
 * LineRecorder collects the log lines in a queue for the checks on what was logged.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Velmora.Server.Features.Health;
using Velmora.Server.Storage;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

/// <summary>Liveness and readiness: /health answers while the process runs, /health/ready only while the database takes writes.</summary>
public sealed class HealthTests
{
    [Fact]
    public async Task ReadyWhileTheDatabaseTakesWritesAndOneProbeServesTheCallersOfItsWindow()
    {
        await using var server = await TestServer.StartAsync();
        // The commit counter belongs to the concrete store, hence the cast; it fails if another
        // IGameStore is registered.
        var writes = ((SqlGameStore)server.Server.Services.GetRequiredService<IGameStore>()).Writes;

        var first = await server.Client.GetAsync("/health/ready");
        // Read after the first answer so that its probe is already counted. From here a change in
        // the number means another write.
        long after = writes.Commits;
        var again = await server.Client.GetAsync("/health/ready");

        Assert.Equal("ready", first.Ok().GetString());
        again.Ok();
        // The clock has not moved, so the second answer must come from the first probe's result
        // without a commit.
        Assert.Equal(after, writes.Commits);
        // Advancing by exactly CacheFor is enough to end the window, so the next call must probe
        // once more: one commit, not two.
        server.Clock.Advance(Readiness.CacheFor);
        (await server.Client.GetAsync("/health/ready")).Ok();
        Assert.Equal(after + 1, writes.Commits);
    }

    [Fact]
    public async Task ADatabaseThatCannotBeWrittenMakesReadyAnswer503WithTheCauseWhileHealthStays200()
    {
        // A concurrent queue, because the server logs from its own threads while the test runs.
        var lines = new ConcurrentQueue<string>();
        await using var server = await TestServer.StartLoggingAsync(logging => logging.ClearProviders()
            .SetMinimumLevel(LogLevel.Information).AddProvider(new LineRecorder(lines)));
        // Another process holds the file's write lock: nothing this server writes gets through.
        var holder = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False");
        // Not in a using, because the lock has to be released in the middle of the test. Disposing
        // the connection ends its open transaction and frees the file.
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        var refused = await server.Client.GetAsync("/health/ready");
        var alive = await server.Client.GetAsync("/health");
        holder.Dispose();
        // Without this step the next call could still be answered with the cached refusal,
        // although the lock is gone.
        server.Clock.Advance(Readiness.CacheFor);
        var back = await WaitReadyAsync(server);

        Assert.Equal((503, 503), (refused.Status, refused.Code));
        Assert.Equal("database does not answer in time", refused.Msg);
        Assert.Equal("ok", alive.Ok().GetString());
        Assert.Equal("ready", back.Ok().GetString());
        // Further polls may fail before the database is back, yet the log must hold one line for
        // the loss and one for the return, not one per probe.
        Assert.Single(lines, line => line.StartsWith("Not ready: database does not answer in time", StringComparison.Ordinal));
        Assert.Single(lines, line => line.StartsWith("Ready again", StringComparison.Ordinal));
    }

    // The probe that timed out is still queued behind the lock; the next window's probe follows it.
    private static async Task<ApiReply> WaitReadyAsync(TestServer server)
    {
        // At most 51 requests, with about five seconds of real waiting between them. The delay
        // lets the queued probe finish in real time, and the clock step opens a new window. The
        // last reply is returned even if it is not 200, so the caller's check fails instead of the
        // loop running on.
        for (int i = 0; ; i++)
        {
            var reply = await server.Client.GetAsync("/health/ready");
            if (reply.Status == 200 || i == 50) return reply;
            await Task.Delay(100);
            server.Clock.Advance(Readiness.CacheFor);
        }
    }

    /// <summary>
    /// Both databases lead to the same wording: SQLite code 13 and PostgreSQL state 53100 each give
    /// "disk full". An exception of no known kind is reported by its type name only, so "something
    /// else" must not appear.
    /// </summary>
    public static TheoryData<Exception, string> Causes => new()
    {
        { new SqliteException("database or disk is full", 13), "database cannot be written: disk full" },
        { new SqliteException("attempt to write a readonly database", 8), "database cannot be written: read-only" },
        { new SqliteException("database disk image is malformed", 11), "database cannot be written: file damaged" },
        { new SqliteException("disk I/O error", 10), "database cannot be written: file cannot be opened or written" },
        { new PostgresException("no space left", "ERROR", "ERROR", "53100"), "database cannot be written: disk full" },
        { new PostgresException("read-only transaction", "ERROR", "ERROR", "25006"), "database cannot be written: read-only" },
        { new PostgresException("terminating connection due to administrator command", "FATAL", "FATAL", "57P01"), "database does not answer" },
        { new NpgsqlException("Failed to connect", new SocketException((int)SocketError.ConnectionRefused)), "database does not answer" },
        { new TaskCanceledException(), "database does not answer in time" },
        { new InvalidOperationException("something else"), "database cannot be written (InvalidOperationException)" },
    };

    /// <summary>
    /// Exceptions are poor test data to serialize during discovery, so the cases are enumerated
    /// only when the test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Causes), DisableDiscoveryEnumeration = true)]
    public void TheCauseNamesTheKindOfTroubleNeverTheDatabasesOwnText(Exception problem, string cause) =>
        Assert.Equal(cause, Readiness.Describe(problem));

    /// <summary>
    /// Provider and logger in one object, so all categories write to the same queue. Only the
    /// formatted message is kept and the exception is dropped. The minimum level set on the logging
    /// builder still filters before Log is called.
    /// </summary>
    private sealed class LineRecorder(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception));
        public void Dispose() { }
    }
}
