namespace Velmora.Server.Security;

/// <summary>
/// The signing secret kept in a file (Server:SigningSecretFile), so that it is not on a command line where
/// every local user can read it. A file that others may read is tightened to its owner before it is used.
/// </summary>
internal static class SecretFile
{
    private const UnixFileMode OthersMayTouch =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    public static string Read(string path)
    {
        try
        {
            OwnerOnly(path);
            return File.ReadAllText(path).Trim();
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"Server:SigningSecretFile cannot be read ({problem.Message}).");
        }
    }

    /// <summary>Makes an existing file readable and writable by its owner only (Unix); a missing one is left alone.</summary>
    public static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if ((File.GetUnixFileMode(path) & OthersMayTouch) != 0)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }
}
