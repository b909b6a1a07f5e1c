using System.Security.Cryptography;
using Velmora.Desktop.Hosting;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// The signing secret the embedded server and the game share: random, made at the first run and
/// kept in the data folder, readable by its owner only.
/// </summary>
public static class InstallSecret
{
    public const string FileName = "server-secret";

    /// <exception cref="GameStartException">The secret is there but cannot be read, or cannot be made: the
    /// game stops rather than make a new one, which would sign for another server than the one holding the balance.</exception>
    public static string ReadOrCreate(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            return ReadOrCreateAt(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameStartException($"the signing secret {path} cannot be read or made: {e.Message}", e);
        }
    }

    private static string ReadOrCreateAt(string path)
    {
        if (Directory.Exists(path)) throw new IOException("a folder is in its place");
        if (File.Exists(path))
        {
            // A secret that others could read signs for them too.
            OwnerOnly.Tighten(path);
            var existing = File.ReadAllText(path).Trim();
            if (existing.Length >= 16) return existing;
        }
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, OwnerOnly.Options(FileMode.Create)))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(secret);
        }
        File.Move(temp, path, overwrite: true);
        return secret;
    }
}
