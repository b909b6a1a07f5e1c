namespace Velmora.Desktop;

/// <summary>
/// The data folder holds the login (the device id), the signing secret, balances and the player's events:
/// on Unix the folder is its owner's alone (700) and so is every file in it (600), whichever version made them.
/// </summary>
public static class OwnerOnly
{
    private const UnixFileMode File600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Folder700 = File600 | UnixFileMode.UserExecute;

    /// <summary>Options to create or open a file that only its owner may read (Unix); elsewhere the usual ones.</summary>
    public static FileStreamOptions Options(FileMode mode, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = File600;
        return options;
    }

    /// <summary>Makes the folder 700 and every file already in it 600; what cannot be changed is left as it is.</summary>
    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~Folder700) != 0) File.SetUnixFileMode(path, Folder700);
            foreach (var file in Directory.EnumerateFiles(path)) Tighten(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another owner's folder (a shared --data-dir): it keeps its modes; the files made here are still 600.
        }
    }

    /// <summary>Makes one existing file 600 if others may read or write it.</summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget == null && (info.UnixFileMode & ~File600) != 0) info.UnixFileMode = File600;
    }
}
