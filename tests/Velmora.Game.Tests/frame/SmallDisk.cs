using System.Diagnostics;

namespace Velmora.Game.Tests.Frame;

/// <summary>
/// A 1 MiB tmpfs of its own that a test can fill to the last byte and free again. Mounting needs root
/// (CI runs as root); where it is refused, <see cref="Mount"/> skips the test and says why.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private bool mMounted;

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-full-" + Guid.NewGuid().ToString("N"));

    public static SmallDisk Mount()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "tmpfs is Linux's");
        var disk = new SmallDisk();
        Directory.CreateDirectory(disk.Path);
        var (code, why) = Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk.Path);
        if (code != 0)
        {
            disk.Dispose();
            throw new SkipException($"a tmpfs cannot be mounted here ({why}); CI mounts it as root");
        }
        disk.mMounted = true;
        return disk;
    }

    /// <summary>Writes a filler file until the disk refuses.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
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

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        if (mMounted) Run("umount", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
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
}
