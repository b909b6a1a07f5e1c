using Velmora.Engine.Core;

namespace Velmora.Engine.Storage;

/// <summary>
/// Failed writes of one kind, said in the log without flooding it: the first failure at once, then at
/// most one line a minute with the count since the last line; the first success after failures says so.
/// </summary>
public sealed class WriteFailures
{
    /// <summary>The longest a failing write stays unsaid in the log.</summary>
    public static TimeSpan Every { get; } = TimeSpan.FromMinutes(1);

    private readonly string mWhat;
    private readonly TimeProvider mTime;
    private long mLastLine;
    private int mUnsaid;

    /// <param name="what">What failed to be written, as the log names it ("preferences not saved").</param>
    public WriteFailures(string what, TimeProvider? time = null)
    {
        mWhat = what;
        mTime = time ?? TimeProvider.System;
    }

    /// <summary>Whether the last write failed (and no write succeeded since).</summary>
    public bool Failing { get; private set; }

    /// <summary>Whether the last failure was the disk being full.</summary>
    public bool DiskFull { get; private set; }

    /// <summary>Failures since the first one of this spell.</summary>
    public int Count { get; private set; }

    public void Failed(Exception e, ILog log) => Failed(e, log, IsDiskFull(e));

    /// <summary>A failure whose kind the caller knows (a room reserved at the start that the disk refused).</summary>
    public void Failed(Exception e, ILog log, bool diskFull)
    {
        DiskFull = diskFull;
        Count++;
        long now = mTime.GetTimestamp();
        if (!Failing || mTime.GetElapsedTime(mLastLine, now) >= Every)
        {
            log.Error(Failing ? $"{mWhat}: {mUnsaid + 1} failures in the last minute, the last: {e.Message}" : $"{mWhat}: {e.Message}");
            mLastLine = now;
            mUnsaid = 0;
        }
        else mUnsaid++;
        Failing = true;
    }

    public void Succeeded(ILog log)
    {
        if (!Failing) return;
        log.Info($"{mWhat}: written again after {Count} failures");
        Failing = false;
        DiskFull = false;
        Count = 0;
        mUnsaid = 0;
    }

    /// <summary>No space left on the device (ENOSPC on Unix; ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows).</summary>
    public static bool IsDiskFull(Exception e)
    {
        for (var inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is not IOException io) continue;
            int code = io.HResult & 0xFFFF;
            if (OperatingSystem.IsWindows() ? code is 0x70 or 0x27 : code == 28) return true;
            if (io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
