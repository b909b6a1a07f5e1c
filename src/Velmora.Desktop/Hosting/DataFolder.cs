namespace Velmora.Desktop;

/// <summary>
/// The save data folder: --data-dir, or the game's folder in the user's application data folder
/// (~/.config/velmora on Linux, %APPDATA%\Velmora on Windows); its owner's alone.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name: Windows names folders by the program's name, Unix in lower case.</summary>
    public static string Name => OperatingSystem.IsWindows() ? "Velmora" : "velmora";

    public static string Resolve(string? dataDir)
    {
        var path = string.IsNullOrWhiteSpace(dataDir)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), Name)
            : Path.GetFullPath(dataDir);
        Directory.CreateDirectory(path);
        OwnerOnly.Folder(path);
        return path;
    }

    /// <summary>Why nothing can be saved in the folder (a file made and removed there fails), or null when it can.</summary>
    public static string? CannotWrite(string path)
    {
        var probe = Path.Combine(path, $".write-check-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
