using Velmora.Desktop.Scripting;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Desktop.Hosting;

/// <summary>Runs the game without a window: fixed 1/60 s frames of virtual time, as fast as the CPU allows.</summary>
public static class HeadlessRun
{
    /// <summary>How long a frame may wait for work a routine waits on (a web request, the server's start).</summary>
    public static readonly TimeSpan PendingWorkLimit = TimeSpan.FromSeconds(15);

    /// <returns>The exit code: 0, or 1 when the script failed.</returns>
    public static int Run(WorldOptions options, Action<World> start, Script? script, TextWriter error, IPendingWorkPolicy? policy = null)
    {
        var host = new HeadlessHost(options);
        var world = host.World;
        start(world);
        var runner = script == null ? null : new ScriptRunner(script, world);
        var meter = policy as IFrameMeter;
        while (!world.QuitRequested)
        {
            runner?.BeforeFrame();
            // A quit line ends the run here, as the close button would, before another frame.
            if (runner?.Failure != null || world.QuitRequested) break;
            if (policy?.HaltsForPendingWork ?? true) WaitForPendingWork(world);
            long before = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            meter?.Frame(System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalMicroseconds);
            runner?.AfterDraw(null);
        }
        GameExit.Quit(world);
        if (runner?.Failure == null) return 0;
        error.WriteLine(runner.Failure);
        return 1;
    }

    // Virtual time stands still while the game waits for real work, as it would if that work were instant.
    private static void WaitForPendingWork(World world)
    {
        var pending = world.Routines.FirstPendingTask();
        if (pending != null) ((IAsyncResult)pending).AsyncWaitHandle.WaitOne(PendingWorkLimit);
    }
}
