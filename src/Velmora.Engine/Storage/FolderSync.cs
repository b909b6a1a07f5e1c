using System.Runtime.InteropServices;

namespace Velmora.Engine.Storage;

/// <summary>
/// Forces a folder's entries (a rename, a new file) to the disk, where the system allows it: on Unix
/// by fsync on the folder itself, which .NET cannot open as a file. Elsewhere, or if it fails, it
/// does nothing: the store is then as safe as the file system's own ordering makes it.
/// </summary>
internal static class FolderSync
{
    public static void Sync(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without these calls: nothing to force, as on Windows.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
