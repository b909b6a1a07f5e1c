using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmora.Desktop.Tests.EndToEnd;

/// <summary>
/// A game server of its own process that starts answering only some time after the game starts: the
/// game is given its address and secret at once and finds it down until then.
/// </summary>
public sealed class LateServer : IDisposable
{
    private readonly CancellationTokenSource mStop = new();
    private readonly Task<Process?> mProcess;

    private LateServer(TimeSpan after, string folder, string url, string secret)
    {
        Directory.CreateDirectory(folder);
        mProcess = Task.Run(async () =>
        {
            await Task.Delay(after, mStop.Token);
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var info = new ProcessStartInfo(dotnet) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll"), "--urls", url, "--Server:Database=" + Path.Combine(folder, "server.db") })
                info.ArgumentList.Add(a);
            info.Environment["VELMORA_Server__SigningSecret"] = secret;
            var process = Process.Start(info);
            process?.BeginOutputReadLine();
            process?.BeginErrorReadLine();
            return process;
        });
    }

    /// <summary>Names the server in <paramref name="environment"/> (the game's) and starts it after <paramref name="after"/>.</summary>
    public static LateServer Start(TimeSpan after, string folder, IDictionary<string, string> environment)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        environment["VELMORA_Server__BaseUrl"] = url + "/";
        environment["VELMORA_Server__SigningSecret"] = secret;
        return new LateServer(after, folder, url, secret);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        mStop.Cancel();
        try
        {
            if (mProcess.GetAwaiter().GetResult() is { } process)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
                process.Dispose();
            }
        }
        catch (OperationCanceledException)
        {
            // The game ended before the server was due: nothing was started.
        }
        mStop.Dispose();
    }
}
