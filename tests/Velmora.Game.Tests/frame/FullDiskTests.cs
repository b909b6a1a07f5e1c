using System.Diagnostics;
using Velmora.Engine;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Frame;

/// <summary>
/// The save on a small tmpfs that fills up while the game plays: the player is told once, the log
/// is not flooded, and freeing the space writes everything, with nothing of before lost.
/// Mounting needs root (CI runs as root); elsewhere the test is skipped and says why.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string mMount = Path.Combine(Path.GetTempPath(), "velmora-full-" + Guid.NewGuid().ToString("N"));
    private bool mMounted;

    public void Dispose()
    {
        if (mMounted) Run("umount", mMount);
        try { Directory.Delete(mMount, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Error) Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, error.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    private void Fill()
    {
        using var filler = new FileStream(Path.Combine(mMount, "filler"), FileMode.Create);
        var block = new byte[64 * 1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    [SkippableFact]
    public void TheToastComesOnceWhileTheDiskIsFullAndFreedSpaceSavesEverything()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "tmpfs is Linux's");
        Directory.CreateDirectory(mMount);
        var (code, why) = Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mMount);
        Skip.If(code != 0, $"a tmpfs cannot be mounted here ({why}); CI mounts it as root");
        mMounted = true;
        var prefsPath = Path.Combine(mMount, "prefs.json");
        using var screen = new ScreenFixture(beforeStart: world => world.Prefs = PreferenceStore.Open(prefsPath, world.Log));
        screen.OpenGame();
        DataManager.Instance.addCoin(100);
        screen.Step();

        Fill();
        for (int frame = 0; frame < 300; frame++)
        {
            DataManager.Instance.addCoin(1);
            screen.Step();
        }

        Assert.Equal([StorageWarning.TEXT], screen.Device.Toasts);
        // One line for the spell, not one a frame (the next would come a minute later).
        Assert.Single(screen.Game.Log.Errors, e => e.StartsWith("preferences not saved"));

        File.Delete(Path.Combine(mMount, "filler"));
        DataManager.Instance.addCoin(1);
        screen.Step();
        Assert.False(screen.Prefs.WriteFailures.Failing);
        Assert.Equal(401, PreferenceStore.Open(prefsPath, new MemoryLog()).GetInt(DataManager.KEY_COIN));

        // Full again after it recovered: said again.
        Fill();
        DataManager.Instance.addCoin(1);
        screen.Step(3);
        Assert.Equal([StorageWarning.TEXT, StorageWarning.TEXT], screen.Device.Toasts);
    }
}
