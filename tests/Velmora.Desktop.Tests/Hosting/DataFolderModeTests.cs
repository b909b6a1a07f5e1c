/*
 * Checks which Unix modes DataFolder.Resolve changes, using one folder that exists already and one
 * it has to make. The existing folder holds a foreign script beside a game file, both looser than
 * 600, so a sweep over everything would show up.
 */
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Hosting;

/// <summary>--data-dir on a folder that holds other things: the game changes only the modes of what it owns.</summary>
public class DataFolderModeTests
{
    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Loose = Owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Loose is 644; the three execute bits make this 755.
    /// </summary>
    private const UnixFileMode Script = Loose | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    [Fact]
    public void AnExistingFolderKeepsItsModeAndItsOtherFilesTheGamesOwnAre600AndAFolderItMakesIs700()
    {
        // Windows has no Unix file modes and these calls throw there, so the test ends without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        File.SetUnixFileMode(dir.Path, Script);
        File.WriteAllText(dir.File("run.sh"), "#!/bin/sh\n");
        File.SetUnixFileMode(dir.File("run.sh"), Script);
        File.WriteAllText(dir.File(DataFolder.PrefsFile), "{}");
        File.SetUnixFileMode(dir.File(DataFolder.PrefsFile), Loose);

        DataFolder.Resolve(dir.Path);
        var made = DataFolder.Resolve(dir.File("new/deeper"));

        Assert.Equal(Script, File.GetUnixFileMode(dir.Path));
        Assert.Equal(Script, File.GetUnixFileMode(dir.File("run.sh")));
        Assert.Equal(Owner, File.GetUnixFileMode(dir.File(DataFolder.PrefsFile)));
        // 600 plus the owner's execute bit is 700; without that bit the owner could not enter the
        // folder.
        Assert.Equal(Owner | UnixFileMode.UserExecute, File.GetUnixFileMode(made));
    }
}
