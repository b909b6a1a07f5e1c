using System.Text.Json.Nodes;
using Velmora.Desktop.Hosting;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Desktop.Host;

/// <summary>
/// Appends one JSON object per analytics event to analytics.jsonl in the data folder. A line that would take
/// the file past <see cref="MaxBytes"/> goes to a new file, the full one kept as analytics.1.jsonl (the one
/// before it goes): the log holds the latest events, at most twice that size on the disk.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";

    /// <summary>The size at which the log starts a new file: about 4,500 games' events.</summary>
    public const long DefaultMaxBytes = 4L << 20;

    private static readonly System.Text.Json.JsonSerializerOptions sJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string mPath;
    private readonly World mWorld;
    private FileStream? mFile;
    private readonly WriteFailures mFailures = new("analytics events not written");
    private readonly Queue<string> mUnwritten = new();

    /// <summary>How many events wait in memory at most while they cannot be written.</summary>
    public const int MaxUnwritten = 10_000;

    public AnalyticsLog(World world, string dataDir, long maxBytes = DefaultMaxBytes)
    {
        mWorld = world;
        mPath = Path.Combine(dataDir, FileName);
        MaxBytes = maxBytes;
    }

    public string FilePath => mPath;

    /// <summary>The most bytes one file of the log holds.</summary>
    public long MaxBytes { get; }

    /// <summary>Closes the file; an event written later opens it again.</summary>
    public void Dispose()
    {
        mFile?.Dispose();
        mFile = null;
    }

    /// <summary>Writes an event; a keyed event carries its key as a member of the object.</summary>
    public void Write(string name, string? key = null, string? value = null)
    {
        var line = new JsonObject
        {
            ["time"] = mWorld.Clock.NowOffset.ToString("o"),
            ["event"] = name,
        };
        if (key != null && key != "time" && key != "event") line[key] = value;
        mUnwritten.Enqueue(line.ToJsonString(sJson) + "\n");
        // Bounded: a disk full for a whole long session keeps the newest events.
        if (mUnwritten.Count > MaxUnwritten) mUnwritten.Dequeue();
        long before = -1;
        try
        {
            // One append on a file kept open without a buffer: each line reaches the system at once, so a crash keeps it.
            // A folder in its place is moved aside once, so that the record goes on.
            if (mFile == null && Directory.Exists(mPath)) Directory.Move(mPath, $"{mPath}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}");
            mFile ??= Open();
            // What could not be written before goes first, in order: a full disk loses no event of the run.
            var bytes = System.Text.Encoding.UTF8.GetBytes(string.Concat(mUnwritten));
            if (mFile.Length > 0 && mFile.Length + bytes.Length > MaxBytes)
            {
                mFile.Dispose();
                mFile = null;
                File.Move(mPath, Path.Combine(Path.GetDirectoryName(mPath)!, OlderFileName), overwrite: true);
                mFile = Open();
            }
            before = mFile.Length;
            mFile.Write(bytes);
            mUnwritten.Clear();
            mFailures.Succeeded(mWorld.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A write cut short by a full disk must not leave half a line for the next one to follow.
            try { if (before >= 0) mFile?.SetLength(before); } catch (Exception cut) when (cut is IOException or UnauthorizedAccessException) { }
            // The folder may have gone or the disk filled: open it again for the next event.
            mFile?.Dispose();
            mFile = null;
            // Once a minute at most: a full disk would otherwise log each event of the run.
            mFailures.Failed(e, mWorld.Log);
        }
    }

    private FileStream Open() => new(mPath, OwnerOnly.Options(FileMode.Append, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0));
}
