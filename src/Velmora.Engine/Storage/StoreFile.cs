namespace Velmora.Engine.Storage;

/// <summary>
/// The store file written whole: a temporary file in the same folder, forced to the disk, renamed
/// over the old one, the folder synced. A crash or a power cut leaves the old or the new file.
/// </summary>
internal static class StoreFile
{
    public static string TemporaryOf(string path) => path + ".tmp";

    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TemporaryOf(path);
        using (var stream = new FileStream(temp, OwnerOnly(FileMode.Create)))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        // The rename must be on the disk before the journal it replaces is deleted.
        FolderSync.Sync(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Copies a whole file to <paramref name="copy"/> (through a temporary file and a rename, so the copy is whole or the old one); a failure leaves the old copy.</summary>
    public static void KeepCopy(string path, string copy)
    {
        if (!File.Exists(path)) return;
        var temp = TemporaryOf(copy);
        File.Copy(path, temp, overwrite: true);
        File.Move(temp, copy, overwrite: true);
    }

    /// <summary>Options to open a file for writing that only its owner may read, on Unix.</summary>
    public static FileStreamOptions OwnerOnly(FileMode mode, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>All bytes of a file another handle may be writing; null when there is none.</summary>
    public static byte[]? ReadIfPresent(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves a file that cannot be read aside as <c>NAME.damaged-TIME</c>; says where, in words.</summary>
    public static string MoveAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: true);
            return $"moved aside to {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be moved aside ({e.Message})";
        }
    }
}
