namespace Velmora.Desktop;

/// <summary>The save data folder: --data-dir, or "velmora" in the user's application data folder; its owner's alone.</summary>
public static class DataFolder
{
    public static string Resolve(string? dataDir)
    {
        var path = string.IsNullOrWhiteSpace(dataDir)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "velmora")
            : Path.GetFullPath(dataDir);
        Directory.CreateDirectory(path);
        OwnerOnly.Folder(path);
        return path;
    }
}
