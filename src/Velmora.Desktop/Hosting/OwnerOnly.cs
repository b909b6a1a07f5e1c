namespace Velmora.Desktop.Hosting;

/// <summary>
/// The data folder holds the login (the device id), the signing secret, balances and the player's events:
/// on Unix the game's own files there are their owner's alone (600), whichever version made them, and so
/// is a folder the game makes (700). Other files in a folder given with --data-dir keep their modes.
/// </summary>
public static class OwnerOnly
{
    private const UnixFileMode File600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Folder700 = File600 | UnixFileMode.UserExecute;

    // What the game writes in its data folder (with their temporary, damaged and moved-aside companions).
    private static readonly string[] sOwnFiles =
    [
        "prefs.", "device-id", "server-secret", "server.db", "analytics.", "window.json", DataFolderLock.FileName, ".write-check-",
    ];

    /// <summary>Options to create or open a file that only its owner may read (Unix); elsewhere the usual ones.</summary>
    public static FileStreamOptions Options(FileMode mode, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = File600;
        return options;
    }

    /// <summary>Makes the folder (and any missing parent) when it is not there, 700 on Unix.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, Folder700);
    }

    /// <summary>
    /// Makes the game's own files in the folder 600 (and the folder 700 when <paramref name="tightenFolder"/>);
    /// what cannot be changed, and every other file, is left as it is.
    /// </summary>
    public static void Folder(string path, bool tightenFolder = true)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (tightenFolder && (File.GetUnixFileMode(path) & ~Folder700) != 0) File.SetUnixFileMode(path, Folder700);
            foreach (var file in Directory.EnumerateFiles(path))
                if (IsOwn(Path.GetFileName(file))) Tighten(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another owner's folder (a shared --data-dir): it keeps its modes; the files made here are still 600.
        }
    }

    /// <summary>Whether a file of the data folder is one the game writes.</summary>
    public static bool IsOwn(string name) => sOwnFiles.Any(own => name.StartsWith(own, StringComparison.Ordinal));

    /// <summary>Makes one existing file 600 if others may read or write it.</summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget == null && (info.UnixFileMode & ~File600) != 0) info.UnixFileMode = File600;
    }
}
