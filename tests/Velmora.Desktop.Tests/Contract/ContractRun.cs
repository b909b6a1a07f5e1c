using System.Diagnostics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Desktop.Tests.Contract;

/// <summary>Plays the game's frames for the contract tests while the real server answers on its own threads.</summary>
internal static class ContractRun
{
    /// <summary>Frames until <paramref name="done"/> holds or 30 s have passed; whether it holds.</summary>
    public static bool Until(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>The game's log, for a failure's message.</summary>
    public static string Said(MemoryLog log) => string.Join('\n', log.Lines.Select(line => line.Channel + ": " + line.Message));
}
