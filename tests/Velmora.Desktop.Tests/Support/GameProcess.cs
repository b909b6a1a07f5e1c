using System.Diagnostics;

namespace Velmora.Desktop.Tests.Support;

/// <summary>The built game (Velmora.dll beside the tests) as a process of its own: the one way the tests launch it.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process mProcess;
    private readonly Task<string> mStdout;
    private readonly Task<string> mStderr;
    private readonly System.Text.StringBuilder mStdoutSoFar = new();

    private GameProcess(Process process)
    {
        mProcess = process;
        mStdout = ReadAllAsync(process.StandardOutput, mStdoutSoFar);
        mStderr = process.StandardError.ReadToEndAsync();
    }

    // Kept as it comes, so that a test can read what the game says while it runs (the console's address).
    private static async Task<string> ReadAllAsync(StreamReader reader, System.Text.StringBuilder sofar)
    {
        var buffer = new char[4096];
        int read;
        while ((read = await reader.ReadAsync(buffer)) > 0)
        {
            lock (sofar) sofar.Append(buffer, 0, read);
        }
        lock (sofar) return sofar.ToString();
    }

    /// <summary>Starts the game in <paramref name="workDir"/> with these variables set and these arguments.</summary>
    public static GameProcess Start(string workDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>Plays the game to its end (90 s at most, else the test fails); the exit code and stdout and stderr together.</summary>
    public static (int Code, string Output) Run(string workDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var game = Start(workDir, environment, args);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit within 90 s");
        return (game.ExitCode, game.Output);
    }

    public int Id => mProcess.Id;
    public bool HasExited => mProcess.HasExited;
    public int ExitCode => mProcess.ExitCode;

    /// <summary>What it has written to standard output so far, while it runs.</summary>
    public string StdoutSoFar
    {
        get { lock (mStdoutSoFar) return mStdoutSoFar.ToString(); }
    }

    /// <summary>Everything the game wrote, once it has exited.</summary>
    public string Output => mStdout.Result + mStderr.Result;

    /// <summary>What it wrote to standard output alone (its answers), once it has exited.</summary>
    public string Stdout => mStdout.Result;

    /// <summary>What it wrote to standard error alone (its log), once it has exited.</summary>
    public string Stderr => mStderr.Result;

    /// <summary>Waits for the end; false (and the game killed) when it did not come in time.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (mProcess.WaitForExit(limit)) return true;
        mProcess.Kill(entireProcessTree: true);
        return false;
    }

    public void Dispose()
    {
        if (!mProcess.HasExited) mProcess.Kill(entireProcessTree: true);
        mProcess.Dispose();
    }
}
