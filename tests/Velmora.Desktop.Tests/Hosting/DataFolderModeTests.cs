using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.Bootstrap;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.EndToEnd;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Hosting;

/// <summary>--data-dir on a folder that holds other things: the game changes only the modes of what it owns.</summary>
public class DataFolderModeTests
{
    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Loose = Owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Script = Loose | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    [Fact]
    public void AnExistingFolderKeepsItsModeAndItsOtherFilesTheGamesOwnAre600AndAFolderItMakesIs700()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        File.SetUnixFileMode(dir.Path, Script);
        File.WriteAllText(dir.File("run.sh"), "#!/bin/sh\n");
        File.SetUnixFileMode(dir.File("run.sh"), Script);
        File.WriteAllText(dir.File(GameApp.PrefsFile), "{}");
        File.SetUnixFileMode(dir.File(GameApp.PrefsFile), Loose);

        DataFolder.Resolve(dir.Path);
        var made = DataFolder.Resolve(dir.File("new/deeper"));

        Assert.Equal(Script, File.GetUnixFileMode(dir.Path));
        Assert.Equal(Script, File.GetUnixFileMode(dir.File("run.sh")));
        Assert.Equal(Owner, File.GetUnixFileMode(dir.File(GameApp.PrefsFile)));
        Assert.Equal(Owner | UnixFileMode.UserExecute, File.GetUnixFileMode(made));
    }
}
