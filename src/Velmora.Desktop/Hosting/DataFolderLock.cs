namespace Velmora.Desktop.Hosting;

/// <summary>
/// One running game per data folder: a lock file held open with an exclusive lock (flock on Unix, a
/// share mode on Windows) for the whole run. The operating system lets go of it when the process ends,
/// however it ends, so a killed game never leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "velmora.lock";

    private readonly FileStream mFile;

    private DataFolderLock(FileStream file) => mFile = file;

    /// <summary>Takes the folder's lock; null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (the folder's write check says why first).</exception>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        // A folder in its place (a damaged folder, a hand) would hold every start back: it is moved aside.
        if (Directory.Exists(path)) Directory.Move(path, $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}");
        var options = OwnerOnly.Options(FileMode.OpenOrCreate, FileShare.None, bufferSize: 0);
        options.Access = FileAccess.ReadWrite;
        try
        {
            var file = new FileStream(path, options);
            // The holder's process id, for a person looking at the folder; the lock itself is the open handle.
            file.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(id);
            return new DataFolderLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => mFile.Dispose();
}
