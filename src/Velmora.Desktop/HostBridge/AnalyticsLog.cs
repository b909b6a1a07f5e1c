using System.Text.Json.Nodes;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>Appends one JSON object per analytics event to analytics.jsonl in the data folder.</summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly System.Text.Json.JsonSerializerOptions sJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string mPath;
    private readonly World mWorld;
    private FileStream? mFile;
    private readonly WriteFailures mFailures = new("analytics events not written");
    private readonly Queue<string> mUnwritten = new();

    /// <summary>How many events wait in memory at most while they cannot be written.</summary>
    public const int MaxUnwritten = 10_000;

    public AnalyticsLog(World world, string dataDir)
    {
        mWorld = world;
        mPath = Path.Combine(dataDir, FileName);
    }

    public string FilePath => mPath;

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
            mFile ??= new FileStream(mPath, OwnerOnly.Options(FileMode.Append, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0));
            before = mFile.Length;
            // What could not be written before goes first, in order: a full disk loses no event of the run.
            mFile.Write(System.Text.Encoding.UTF8.GetBytes(string.Concat(mUnwritten)));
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
}
