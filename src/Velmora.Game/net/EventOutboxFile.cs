using System.Text;
using Velmora.Engine.Core;

namespace Velmora.Game.Net;

/// <summary>
/// The event outbox on disk: <c>analytics.outbox</c>, one event's JSON a line, only ever appended to
/// (or emptied, or rewritten whole by rename), and <c>analytics.outbox.cursor</c>, the id of the last
/// event the server has or the outbox dropped. The events after that id's line wait; a cursor whose id
/// is no line of the file (after a rewrite, or damaged) makes every line wait, which at worst sends an
/// event again, and the server keeps each id once. Each append is one write on a handle kept open, so an
/// event is in the system's cache, which a killed process does not take with it, when the call returns.
/// Both files are their owner's only.
/// </summary>
internal sealed class EventOutboxFile : IDisposable
{
    public const string FileName = "analytics.outbox";
    public const string CursorFileName = FileName + ".cursor";

    private readonly string mPath;
    private readonly string mCursorPath;
    private FileStream mFile;
    private FileStream? mCursor;
    private long mLength;

    private EventOutboxFile(string folder)
    {
        mPath = Path.Combine(folder, FileName);
        mCursorPath = Path.Combine(folder, CursorFileName);
        mFile = OpenOwnerOnly(mPath);
        mLength = mFile.Length;
    }

    /// <summary>
    /// Opens the outbox of a folder and gives its lines, oldest first, and the cursor's id (null when there
    /// is none). A last line cut short (a write that never finished) is cut off the file.
    /// </summary>
    public static EventOutboxFile Open(string folder, ILog log, out List<string> lines, out string? cursor)
    {
        // A folder in the place of either file would keep every run from sending: it is moved aside.
        foreach (var name in new[] { FileName, CursorFileName })
        {
            var path = Path.Combine(folder, name);
            if (!Directory.Exists(path)) continue;
            Directory.Move(path, $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}");
            log.Warning($"{name} was a folder; moved aside");
        }
        var file = new EventOutboxFile(folder);
        lines = file.ReadLines(log);
        cursor = file.ReadCursor();
        return file;
    }

    /// <summary>Deletes a folder's outbox, if it has one.</summary>
    public static void Delete(string folder)
    {
        File.Delete(Path.Combine(folder, FileName));
        File.Delete(Path.Combine(folder, CursorFileName));
    }

    /// <summary>How many lines the file holds, waiting or not.</summary>
    public int Lines { get; private set; }

    /// <summary>Appends one event's line.</summary>
    public void Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        RandomAccess.Write(mFile.SafeFileHandle, bytes, mLength);
        mLength += bytes.Length;
        Lines++;
    }

    /// <summary>Records that every line up to the one of <paramref name="id"/> needs no sending.</summary>
    public void SetCursor(string id)
    {
        mCursor ??= OpenOwnerOnly(mCursorPath);
        var bytes = Encoding.UTF8.GetBytes(id + "\n");
        // One write over the start: a kill leaves the old id or the new one.
        RandomAccess.Write(mCursor.SafeFileHandle, bytes, 0);
        if (mCursor.Length != bytes.Length) mCursor.SetLength(bytes.Length);
    }

    /// <summary>Empties the file: nothing waits.</summary>
    public void Clear()
    {
        RandomAccess.SetLength(mFile.SafeFileHandle, 0);
        mLength = 0;
        Lines = 0;
    }

    /// <summary>Replaces the file by one holding only these lines (the ones that wait), by rename.</summary>
    public void Rewrite(IReadOnlyCollection<string> lines)
    {
        var temp = mPath + ".tmp";
        File.Delete(temp);
        using (var stream = OpenOwnerOnly(temp))
        {
            var text = new StringBuilder();
            foreach (var line in lines) text.Append(line).Append('\n');
            stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
            stream.Flush(flushToDisk: true);
        }
        // Closed for the rename (some systems refuse to replace an open file), and open again whatever happens.
        mFile.Dispose();
        try
        {
            File.Move(temp, mPath, overwrite: true);
            Lines = lines.Count;
        }
        finally
        {
            mFile = OpenOwnerOnly(mPath);
            mLength = mFile.Length;
        }
    }

    public void Dispose()
    {
        mFile.Dispose();
        mCursor?.Dispose();
    }

    private List<string> ReadLines(ILog log)
    {
        var bytes = new byte[mLength];
        RandomAccess.Read(mFile.SafeFileHandle, bytes, 0);
        int end = Array.LastIndexOf(bytes, (byte)'\n') + 1;
        if (end < bytes.Length)
        {
            log.Warning($"{FileName}: an unfinished last line of {bytes.Length - end} bytes dropped");
            RandomAccess.SetLength(mFile.SafeFileHandle, end);
            mLength = end;
        }
        var lines = Encoding.UTF8.GetString(bytes, 0, end).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        Lines = lines.Count;
        return lines;
    }

    private string? ReadCursor()
    {
        try
        {
            var text = File.ReadAllText(mCursorPath).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static FileStream OpenOwnerOnly(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.Read, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }
}
