using System.Data.Common;
using Microsoft.Data.Sqlite;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Health;

/// <summary>
/// Whether the server can do its work: a real write through the store, at most one every
/// <see cref="CacheFor"/> whatever the number of callers, so a load balancer asking often costs the
/// database nothing worth measuring. A change of the answer is logged once, with the cause.
/// </summary>
internal sealed class Readiness(IGameStore store, ServerClock clock, ILogger<Readiness> logger)
{
    public static readonly TimeSpan CacheFor = TimeSpan.FromSeconds(2);

    /// <summary>How long a probe may take before the database counts as not answering.</summary>
    public static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(3);

    private readonly Lock mLock = new();
    private Task<string?>? mProbe;
    // The last probe's write, which may still wait behind a stuck database after its answer timed out.
    private Task mWrite = Task.CompletedTask;
    private DateTimeOffset mProbedAt;
    private string? mLastCause = "";

    /// <summary>Null when ready; otherwise the cause, in a few words an operator can act on.</summary>
    public Task<string?> CheckAsync()
    {
        lock (mLock)
        {
            var now = clock.UtcNow;
            if (mProbe == null || (mProbe.IsCompleted && (now - mProbedAt).Duration() >= CacheFor))
            {
                mProbedAt = now;
                mProbe = ProbeAsync(now);
            }
            return mProbe;
        }
    }

    private async Task<string?> ProbeAsync(DateTimeOffset now)
    {
        string? cause;
        try
        {
            // A write still waiting is the answer already: no second one queues up behind it.
            if (mWrite.IsCompleted) mWrite = store.ProbeWriteAsync(now, CancellationToken.None);
            await mWrite.WaitAsync(ProbeLimit);
            cause = null;
        }
        catch (Exception problem)
        {
            cause = Describe(problem);
            if (cause != mLastCause) logger.LogWarning("Not ready: {Cause} ({Kind}: {Message})", cause, problem.GetType().Name, OneLine(problem.Message));
        }
        if (cause == null && mLastCause is { Length: > 0 }) logger.LogInformation("Ready again: the database takes writes");
        mLastCause = cause;
        return cause;
    }

    /// <summary>What an operator reads in the answer: the kind of trouble, never the database's own text.</summary>
    internal static string Describe(Exception problem)
    {
        for (var e = problem; e != null; e = e.InnerException)
        {
            switch (e)
            {
                case OperationCanceledException or TimeoutException:
                    return "database does not answer in time";
                case SqliteException sqlite:
                    return sqlite.SqliteErrorCode switch
                    {
                        13 => "database cannot be written: disk full",
                        8 => "database cannot be written: read-only",
                        5 or 6 => "database cannot be written: locked",
                        11 or 26 => "database cannot be written: file damaged",
                        10 or 14 => "database cannot be written: file cannot be opened or written",
                        _ => "database cannot be written (SQLite error " + sqlite.SqliteErrorCode + ")",
                    };
                case DbException { SqlState: { Length: > 0 } state }:
                    return state switch
                    {
                        "53100" => "database cannot be written: disk full",
                        "25006" => "database cannot be written: read-only",
                        _ when state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("57P", StringComparison.Ordinal) => "database does not answer",
                        _ => "database cannot be written (SQL state " + state + ")",
                    };
                case System.Net.Sockets.SocketException or IOException:
                    return "database does not answer";
            }
        }
        return "database cannot be written (" + problem.GetType().Name + ")";
    }

    private static string OneLine(string text)
    {
        var line = text.ReplaceLineEndings(" ");
        return line.Length <= 200 ? line : line[..200] + "…";
    }
}
