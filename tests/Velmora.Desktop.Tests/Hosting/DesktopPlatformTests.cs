/*
 * Covers what DesktopPlatform gives the game: a lasting device id, the version, and opening links
 * in the browser. Each test works in a temporary folder and reads warnings from a MemoryLog. The
 * link tests pass in their own start action, so no browser is launched and the process details can
 * be examined.
 */
using System.Diagnostics;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Tests.Hosting;

public class DesktopPlatformTests
{
    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();

        var first = new DesktopPlatform(dir.Path, log).DeviceId;
        // A second instance shares nothing with the first but the folder, so an equal id must have
        // come from the file.
        var second = new DesktopPlatform(dir.Path, log).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File(DesktopPlatform.DeviceIdFile)));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void ADamagedDeviceIdIsReplacedAndSaysSo()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(DesktopPlatform.DeviceIdFile), "{not an id}\n");
        var log = new MemoryLog();

        var id = new DesktopPlatform(dir.Path, log).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new id must also be written over the damaged text, or the next start would find the
        // damage again.
        Assert.Equal(id, File.ReadAllText(dir.File(DesktopPlatform.DeviceIdFile)));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void TheVersionIsTheBuildsPlainVersion()
    {
        using var dir = new TempFolder();

        Assert.Matches(@"^\d+\.\d+\.\d+$", new DesktopPlatform(dir.Path, new MemoryLog()).AppVersion);
    }

    [Theory]
    [InlineData("https://velmora.example/legal/privacy.html?lang=zh&x=1;rm -rf", true)]
    [InlineData("http://velmora.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("velmora.example/privacy", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesReachTheBrowserAsOneArgument(string url, bool opens)
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var started = new List<ProcessStartInfo>();
        // The list's Add stands in for starting a process and records what would have been run.
        var platform = new DesktopPlatform(dir.Path, log, started.Add);

        platform.OpenUrl(url);

        Assert.Equal(opens ? 1 : 0, started.Count);
        Assert.Equal(opens ? 0 : 1, log.Warnings.Count());
        if (!opens) return;
        var info = started[0];
        Assert.False(info.UseShellExecute);
        // The address must be one argument, in its escaped form: the space in "rm -rf" becomes
        // %20. It is looked up from the end because a launcher may take arguments of its own
        // before it.
        Assert.Equal(new Uri(url).AbsoluteUri, info.ArgumentList[^1]);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd", "cmd.exe", "powershell" });
    }

    [Fact]
    public void ABrowserThatCannotStartIsOnlyLogged()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        // Win32Exception is what Process.Start throws when the program cannot be found; it must
        // not leave OpenUrl.
        var platform = new DesktopPlatform(dir.Path, log, _ => throw new System.ComponentModel.Win32Exception("no such program"));

        platform.OpenUrl("https://velmora.example/");

        Assert.Contains(log.Warnings, w => w.Contains("no such program"));
    }
}
