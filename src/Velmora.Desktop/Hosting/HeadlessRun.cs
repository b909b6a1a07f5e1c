using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames of virtual time, as fast as the CPU allows.</summary>
public static class HeadlessRun
{
    /// <returns>The exit code: 0, or 1 when the script failed.</returns>
    public static int Run(WorldOptions options, Action<World> start, Script? script, TextWriter error)
    {
        var host = new HeadlessHost(options);
        var world = host.World;
        start(world);
        var runner = script == null ? null : new ScriptRunner(script, world);
        while (!world.QuitRequested)
        {
            runner?.BeforeFrame();
            // A quit line ends the run here, as the close button would, before another frame.
            if (runner?.Failure != null || world.QuitRequested) break;
            host.Step();
            runner?.AfterDraw(null);
        }
        GameApp.Quit(world);
        if (runner?.Failure == null) return 0;
        error.WriteLine(runner.Failure);
        return 1;
    }
}
