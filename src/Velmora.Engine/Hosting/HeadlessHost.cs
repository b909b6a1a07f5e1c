using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Runs a world without a window: a virtual clock, fixed frames, no drawing. Tests step it frame
/// by frame; headless runs step it as fast as the CPU allows.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        if (options.Clock == null)
        {
            options = new WorldOptions
            {
                Log = options.Log, Random = options.Random, Seed = options.Seed, Prefs = options.Prefs,
                Platform = options.Platform, Audio = options.Audio,
                ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight, MainThreadId = options.MainThreadId,
                Clock = Clock.Virtual(new DateTime(2026, 6, 15, 10, 0, 0, DateTimeKind.Local)),
            };
        }
        World = new World(options);
    }

    public World World { get; }

    public float FrameSeconds { get; set; } = DefaultFrame;

    /// <summary>Runs frames of <see cref="FrameSeconds"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(FrameSeconds);
    }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = World.Time + seconds - 1e-9;
        while (World.Time < end)
        {
            RequireTime();
            World.Tick(FrameSeconds);
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        double end = World.Time + maxSeconds;
        while (!condition())
        {
            if (World.Time >= end) return false;
            RequireTime();
            World.Tick(FrameSeconds);
        }
        return true;
    }

    // Waiting for game time while it stands still would never end.
    private void RequireTime()
    {
        if (World.TimeStopped) throw new InvalidOperationException("game time is stopped (the game is paused): no time can pass");
    }

    /// <summary>Presses and releases at a world point; the events are handled in the next frame.</summary>
    public void TapWorld(Vector2 world) => World.Input.Tap(World.Camera.WorldToScreen(world));

    /// <summary>Presses and releases at the centre of a node; the events are handled in the next frame.</summary>
    public void Click(Node node)
    {
        var p = node.Position;
        TapWorld(new Vector2(p.X, p.Y));
    }
}
