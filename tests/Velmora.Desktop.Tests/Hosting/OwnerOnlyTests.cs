/*
 * Checks that the game's files in a data folder end up readable and writable by the owner alone,
 * both those found with looser modes and those written afresh. Resolve runs first, then the secret
 * and the window placement are written into the folder it returns, and the modes are compared
 * last.
 */
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Hosting;

public class OwnerOnlyTests
{
    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Loose = Owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Fact]
    public void TheGamesLooseFilesInADataFolderAreTightenedAndNewFilesAreTheOwnersAlone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // What an older version left: a 755 folder with 644 files, the signing secret among them.
        File.SetUnixFileMode(dir.Path, Loose | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        foreach (var name in new[] { InstallSecret.FileName, "analytics.jsonl", "window.json", "server.db-wal" })
        {
            File.WriteAllText(dir.File(name), name == InstallSecret.FileName ? "0123456789abcdef0123" : "{}");
            File.SetUnixFileMode(dir.File(name), Loose);
        }

        var folder = DataFolder.Resolve(dir.Path);
        // The file exists already, so its content must come back unchanged; tightening the mode
        // must not cost the secret.
        var secret = InstallSecret.ReadOrCreate(folder);
        new WindowPlacement(800, 600, null, null).Save(folder);
        // With the file gone, the next call has to create one, which puts a new file's mode to the
        // test too.
        File.Delete(dir.File(InstallSecret.FileName));
        InstallSecret.ReadOrCreate(folder);

        Assert.Equal("0123456789abcdef0123", secret);
        // A folder given with --data-dir that was there already is its owner's to set (DataFolderModeTests).
        Assert.Equal(Loose | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute, File.GetUnixFileMode(folder));
        // The path is part of both tuples only so that a failure names the file.
        foreach (var file in Directory.EnumerateFiles(folder)) Assert.Equal((file, Owner), (file, File.GetUnixFileMode(file)));
    }
}
