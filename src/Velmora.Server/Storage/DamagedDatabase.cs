namespace Velmora.Server.Storage;

/// <summary>A database file that cannot be used, moved aside so that a new one can take its place.</summary>
internal static class DamagedDatabase
{
    // Beside the file go its journal files, which belong to the damaged one.
    public static string MoveAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: true);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
        return $"moved aside to {Path.GetFileName(aside)}";
    }
}
