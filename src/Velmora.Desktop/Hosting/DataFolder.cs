namespace Velmora.Desktop.Hosting;

/// <summary>
/// The save data folder: --data-dir, or the game's folder in the user's application data folder
/// (~/.config/velmora on Linux, %APPDATA%\Velmora on Windows); its owner's alone.
/// </summary>
public static class DataFolder
{
    /// <summary>The player's save in the data folder.</summary>
    public const string PrefsFile = "prefs.json";

    /// <summary>Prefix of the folder a headless run without --data-dir plays in, in the system's temporary folder.</summary>
    public const string HeadlessPrefix = "velmora-headless-";

    /// <summary>The folder's name: Windows names folders by the program's name, Unix in lower case.</summary>
    public static string Name => OperatingSystem.IsWindows() ? "Velmora" : "velmora";

    public static string Resolve(string? dataDir)
    {
        bool chosen = !string.IsNullOrWhiteSpace(dataDir);
        var path = chosen
            ? Path.GetFullPath(dataDir!)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), Name);
        bool existed = Directory.Exists(path);
        OwnerOnly.CreateFolder(path);
        // A folder named with --data-dir that was there already is its owner's to set (it may hold other
        // things); the game's own folder, and one it made, are 700.
        OwnerOnly.Folder(path, tightenFolder: !chosen || !existed);
        return path;
    }

    /// <summary>
    /// A new, empty folder for a headless run that names no data folder, so that a bot or a script never
    /// plays in the player's own save (700; the caller removes it at exit with <see cref="RemoveHeadless"/>).
    /// </summary>
    public static string MakeHeadless()
    {
        var path = Path.Combine(Path.GetTempPath(), HeadlessPrefix + Guid.NewGuid().ToString("N")[..12]);
        OwnerOnly.CreateFolder(path);
        return path;
    }

    /// <summary>Removes a headless run's folder; what cannot be removed is left and named in the warning.</summary>
    public static void RemoveHeadless(string path, TextWriter error)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"velmora: the run's temporary data folder {path} could not be removed: {e.Message}");
        }
    }

    /// <summary>
    /// The failure of reserving a little room in the folder (a full disk), or null when there is room: the
    /// game starts all the same and tells the player, since what is saved already stays readable.
    /// </summary>
    public static IOException? SpaceProblem(string path)
    {
        var probe = Path.Combine(path, $".write-check-{Environment.ProcessId}");
        try
        {
            // Reserved at once (fallocate where the system has it), so a full disk says so now.
            using (new FileStream(probe, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, PreallocationSize = 64 * 1024 })) { }
            return null;
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException))
        {
            return e;
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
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
