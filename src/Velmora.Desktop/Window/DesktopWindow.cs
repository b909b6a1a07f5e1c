using Velmora.Desktop.Audio;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using RL = Raylib_cs;

namespace Velmora.Desktop.Window;

/// <summary>
/// The game's window: opens it, then every frame reads input, ticks the world and draws it,
/// until the close button, the game or the script ends the run.
/// </summary>
public sealed class DesktopWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>The window's title: the game's name as every screen shows it (the executable keeps its own).</summary>
    public const string Title = "寿司合合乐";

    // A long stall (a dragged window, a breakpoint) must not become one giant step of game time.
    private const float MaxFrameSeconds = 0.25f;

    /// <summary>Set to <c>off</c> to draw without vsync and without a frame-rate cap (for the drawing benchmark).</summary>
    public const string VsyncVariable = "VELMORA_VSYNC";

    /// <summary>Set to <c>1</c> to print <see cref="FirstFrameMark"/> on the standard output once the first frame is drawn (for the start-up benchmark).</summary>
    public const string FirstFrameVariable = "VELMORA_FIRST_FRAME_MARK";

    public const string FirstFrameMark = "velmora: first frame drawn";

    private readonly ILog mLog;
    private readonly string? mDataDir;

    /// <param name="dataDir">Where window.json keeps the window's size and position between runs.</param>
    public DesktopWindow(ILog log, string? dataDir = null)
    {
        mLog = log;
        mDataDir = dataDir;
    }

    /// <param name="prepare">What the world is made with (the settings, the preferences); runs on a worker.</param>
    /// <param name="start">Builds the game in the made world; runs on the same worker after <paramref name="prepare"/>.</param>
    /// <returns>The exit code: 0, or 1 when the script failed. What the worker throws comes out here, the window closed.</returns>
    public int Run(Func<WorldOptions> prepare, Action<World> start, Script? script, TextWriter error)
    {
        // Before anything starts: without a display the windowing library takes the process down.
        if (DisplayCheck.Problem() is { } noDisplay) throw NoWindow(noDisplay);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RaylibTraceLog.Route(mLog);
        // Raylib is loaded now: its window library's input callbacks are looked up while the window
        // opens, and the input's key table is made.
        var findingEvents = Task.Run(() =>
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(RaylibInput).TypeHandle);
            return WindowEvents.Find();
        });
        bool vsync = !string.Equals(Environment.GetEnvironmentVariable(VsyncVariable), "off", StringComparison.OrdinalIgnoreCase);
        bool markFirstFrame = Environment.GetEnvironmentVariable(FirstFrameVariable) == "1";
        // Hidden until it is sized to the screen it opened on, which is known only once it is open.
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.HighDpiWindow | RL.ConfigFlags.HiddenWindow;
        RL.Raylib.SetConfigFlags(vsync ? flags | RL.ConfigFlags.VSyncHint : flags);
        var saved = WindowPlacement.LoadSaved(mDataDir, mLog);
        var placement = saved ?? WindowPlacement.Default;
        // The glyphs are rasterised while the window opens, at the size its texts are drawn; only their upload needs the window.
        var rasterising = FontAtlas.RasteriseBundledAsync(FontAtlas.SizeFor(new Camera(placement.Width, placement.Height).Scale));

        // The game needs no window: it is made on a worker while this thread opens the window, and
        // what its first frame shows is painted there too, so the first draw only uploads it.
        // The frames run on this thread, which the world records as its main thread.
        var building = Task.Factory.StartNew(() => Build(prepare, start, placement), TaskCreationOptions.LongRunning);
        // The frame's own code (the engine, the renderer, the input) is compiled meanwhile, so that
        // the first frame does not wait for the compiler once the window has opened.
        Task.Factory.StartNew(() => CodeWarmUp.Compile(CodeWarmUp.TypesOf(typeof(World).Assembly).Concat([typeof(RaylibRenderer), typeof(RaylibInput), typeof(WindowEvents), typeof(TextLayout)])),
            TaskCreationOptions.LongRunning);

        var icon = new WindowIcon();
        RL.Raylib.InitWindow(placement.Width, placement.Height, Title);
        // A display that refused the window all the same: every later call would crash.
        if (!RL.Raylib.IsWindowReady()) throw NoWindow("the window could not be opened");
        RL.Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        FitToScreen(saved);
        // Escape belongs to the game (it is the back key), not to closing the window.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        int refresh = RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor());
        RL.Raylib.SetTargetFPS(!vsync ? 0 : refresh > 0 ? refresh : 60);

        // The first frame is the splash, which has no text: the font goes up with the first frame
        // that draws one, or with the second.
        WindowFont? font = null;
        var smallFonts = new SmallTextFonts(mLog);
        var renderer = new RaylibRenderer(FontAtlas.Default()) { SmallFonts = smallFonts };
        World world;
        RaylibAudio audio;
        try
        {
            (world, audio) = building.GetAwaiter().GetResult();
        }
        catch
        {
            renderer.Dispose();
            RL.Raylib.CloseWindow();
            throw;
        }
        // Made on the worker, the world is that thread's current one; the frames run here.
        world.MakeCurrent();
        FollowWindowSize(world.Camera);
        // The painters' and the rasteriser's buffers are freed by now.
        NativeHeap.Trim();

        var runner = script == null ? null : new ScriptRunner(script, world);
        var input = new RaylibInput(WindowEvents.TryInstall(findingEvents.GetAwaiter().GetResult()));
        if (!input.UsesEvents) mLog.Warning("window: the input callbacks could not be reached; a click shorter than a frame may be lost");
        var focus = new FocusTracker();
        bool firstFrame = true;
        while (!RL.Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            // Update
            FollowWindowSize(world.Camera);
            if (font != null && font.Follow(world.Camera.Scale)) renderer.Font = font.Current;
            input.Read(world);
            if (input.FullScreenAsked) RL.Raylib.ToggleBorderlessWindowed();
            // A script on a virtual display may never get the focus, so only a person's run pauses.
            if (runner == null) focus.Update(world, RL.Raylib.IsWindowFocused(), RL.Raylib.IsWindowMinimized());
            runner?.BeforeFrame();
            if (runner?.Failure != null || world.QuitRequested) break;
            world.Tick(focus.TimeRuns ? MathF.Min(RL.Raylib.GetFrameTime(), MaxFrameSeconds) : 0);

            // Draw
            if (font == null && (!firstFrame || world.GetDrawList().Any(g => g is Text)))
            {
                font = new WindowFont(FontAtlas.Finish(rasterising, mLog), mLog);
                renderer.Font = font.Current;
            }
            RL.Raylib.BeginDrawing();
            renderer.Draw(world);
            runner?.AfterDraw(SaveScreenshot);
            RL.Raylib.EndDrawing();
            // From the first frame on, so that the icon never holds it back.
            icon.SetWhenPainted(mLog);
            firstFrame = false;
            if (markFirstFrame)
            {
                markFirstFrame = false;
                Console.Out.WriteLine(FirstFrameMark);
                Console.Out.Flush();
            }
            if (runner?.Failure != null) break;
        }

        GameExit.Quit(world);
        CurrentPlacement()?.Save(mDataDir, mLog);
        renderer.Dispose();
        smallFonts.Dispose();
        font?.Dispose();
        audio.Dispose();
        RL.Raylib.CloseWindow();
        if (runner?.Failure == null) return 0;
        error.WriteLine(runner.Failure);
        return 1;
    }

    /// <summary>Saves what the window shows as a PNG at <paramref name="path"/>.</summary>
    public static void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (!RL.Raylib.ExportImage(image, path)) throw new IOException($"{path} could not be written");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    // A full-screen or maximised window is no size to come back to: keep the last remembered one.
    private static WindowPlacement? CurrentPlacement()
    {
        if (RL.Raylib.IsWindowFullscreen() || RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode)
            || RL.Raylib.IsWindowMaximized() || RL.Raylib.IsWindowMinimized()) return null;
        var position = RL.Raylib.GetWindowPosition();
        return new WindowPlacement(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), (int)position.X, (int)position.Y);
    }

    // Sizes and places the hidden window for the screen it is on, then shows it. A place remembered
    // on a monitor that is gone would open out of sight: the window goes to the current one.
    private static void FitToScreen(WindowPlacement? saved)
    {
        int? at = saved is { X: int x, Y: int y } ? MonitorAt(x, y) : null;
        if (saved != null && at == null) saved = saved with { X = null, Y = null };
        int home = at ?? RL.Raylib.GetCurrentMonitor();
        var origin = RL.Raylib.GetMonitorPosition(home);
        var monitor = new WindowFit.Area((int)origin.X, (int)origin.Y, RL.Raylib.GetMonitorWidth(home), RL.Raylib.GetMonitorHeight(home));
        var screen = WorkArea.Within(monitor, WorkArea.Find());
        var fitted = WindowFit.Fit(saved, screen);
        if (fitted.Width != RL.Raylib.GetScreenWidth() || fitted.Height != RL.Raylib.GetScreenHeight())
            RL.Raylib.SetWindowSize(fitted.Width, fitted.Height);
        if (fitted.X is int fx && fitted.Y is int fy) RL.Raylib.SetWindowPosition(fx, fy);
        RL.Raylib.ClearWindowState(RL.ConfigFlags.HiddenWindow);
    }

    private static int? MonitorAt(int x, int y)
    {
        for (int m = 0; m < RL.Raylib.GetMonitorCount(); m++)
        {
            var origin = RL.Raylib.GetMonitorPosition(m);
            int w = RL.Raylib.GetMonitorWidth(m), h = RL.Raylib.GetMonitorHeight(m);
            if (x >= origin.X - 40 && y >= origin.Y - 40 && x < origin.X + w - 40 && y < origin.Y + h - 40) return m;
        }
        return null;
    }

    // On the worker: the world made and the game built, then the sprites of its first frame painted.
    private static GameStartException NoWindow(string why) =>
        new($"{why}; run it in a desktop session, or without a window with --headless and a --script (or --autoplay)");

    private (World World, RaylibAudio Audio) Build(Func<WorldOptions> prepare, Action<World> start, WindowPlacement placement)
    {
        // The sound device needs nothing of the game: it opens beside the settings.
        var opening = Task.Run(() => new RaylibAudio(mLog));
        WorldOptions options;
        try
        {
            options = prepare();
        }
        catch
        {
            opening.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw;
        }
        var audio = opening.GetAwaiter().GetResult();
        // The settings are read now: the sound library's messages go to the log as they ask.
        AlsaErrors.Flush(mLog);
        try
        {
            var world = new World(options) { Audio = audio };
            world.Camera.Resize(placement.Width, placement.Height);
            start(world);
            PaintFirstFrame(world);
            return (world, audio);
        }
        catch
        {
            audio.Dispose();
            throw;
        }
    }

    /// <summary>Paints the sprites the world would draw now (before its first frame), at the size it draws them, several at a time.</summary>
    private static void PaintFirstFrame(World world)
    {
        float scale = world.Camera.Scale;
        var sprites = world.GetDrawList().OfType<Image>()
            .Where(image => image.Node.ActiveInHierarchy && image.Color.A != 0 && image.Sprite != null)
            .GroupBy(image => image.Sprite!)
            .Select(g => (Sprite: g.Key, Scale: g.Max(image => SpriteResolution.For(g.Key, image.Node.Size.X * scale, image.Node.Size.Y * scale))))
            .ToList();
        // Most often the splash alone: it is painted here, any others beside it.
        var others = sprites.Skip(1).Select(s => Task.Run(() => RaylibRenderer.Prepare(s.Sprite, s.Scale))).ToArray();
        if (sprites.Count > 0) RaylibRenderer.Prepare(sprites[0].Sprite, sprites[0].Scale);
        Task.WaitAll(others);
    }

    private static void FollowWindowSize(Camera camera)
    {
        int width = RL.Raylib.GetScreenWidth(), height = RL.Raylib.GetScreenHeight();
        if (width != camera.ScreenWidth || height != camera.ScreenHeight) camera.Resize(width, height);
    }
}
