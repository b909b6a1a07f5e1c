using System.Diagnostics;
using System.Globalization;
using Velmora.Desktop.Window;

namespace Velmora.Bench;

/// <summary>Starts the game's window or the plain window as a process of its own, and reads its memory.</summary>
internal static class WindowProcesses
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Velmora.dll");
    public static string PlainDll => Path.Combine(AppContext.BaseDirectory, "Velmora.PlainWindow.dll");

    public static Process StartGame(string dataDir, params string[] extra) => StartProgram(GameDll, dataDir, extra);

    /// <summary>The game at <paramref name="program"/>: a .dll runs through the `dotnet` host, anything else is a native executable.</summary>
    public static Process StartProgram(string program, string dataDir, params string[] extra)
    {
        var start = Info(program, ["--data-dir", dataDir, .. extra]);
        start.Environment["VELMORA_Logging__Debug"] = "false";
        start.Environment[DesktopWindow.FirstFrameVariable] = "1";
        return Launch(start);
    }

    public static Process StartPlain(params string[] extra) => StartPlain(PlainDll, extra);

    public static Process StartPlain(string program, params string[] extra) => Launch(Info(program, extra));

    /// <summary>A short name for a program in the benches' lines.</summary>
    public static string Kind(string program) => program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : "native";

    public static ProcessStartInfo Info(string program, string[] args)
    {
        bool managed = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(managed ? "dotnet" : Path.GetFullPath(program))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            // A native release runs from its own folder, as a player starts it.
            WorkingDirectory = managed ? "" : Path.GetDirectoryName(Path.GetFullPath(program))!,
        };
        if (managed) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static Process Launch(ProcessStartInfo start)
    {
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.ArgumentList[0]);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Reads the standard output until the first-frame line; false when the process ended or the time ran out first.</summary>
    /// <summary>Reads the standard output until a line holding <paramref name="mark"/>; false when the process ended or the time ran out first.</summary>
    public static bool WaitFor(Process process, string mark, TimeSpan limit)
    {
        var read = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.Contains(mark, StringComparison.Ordinal)) return true;
            return false;
        });
        return read.Wait(limit) && read.Result;
    }

    /// <summary>Keeps reading (and dropping) the standard output so the process never blocks on it.</summary>
    public static void Drain(Process process) => Task.Run(() => { while (process.StandardOutput.ReadLine() != null) { } });

    public static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        process.WaitForExit(10_000);
    }

    /// <summary>Resident memory now and its peak so far, in MiB, from /proc; null once the process is gone.</summary>
    public static (double Rss, double Peak)? Memory(int pid)
    {
        try
        {
            double rss = 0, peak = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kib(line);
            }
            return (rss, peak);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static double Kib(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
}
