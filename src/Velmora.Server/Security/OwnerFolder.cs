namespace Velmora.Server.Security;

/// <summary>Makes a folder and every missing folder above it readable by their owner only (700).</summary>
internal static class OwnerFolder
{
    /// <summary>
    /// Creates <paramref name="folder"/> and the folders above it that are missing, each 700 (the runtime's
    /// own call gives the mode to the last one only, and the ones above it the umask's 755); folders that are
    /// there already are left as they are.
    /// </summary>
    public static void Create(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        var missing = new Stack<string>();
        for (var at = Path.GetFullPath(folder); !string.IsNullOrEmpty(at) && !Directory.Exists(at); at = Path.GetDirectoryName(at)!)
            missing.Push(at);
        while (missing.TryPop(out var next))
            Directory.CreateDirectory(next, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
