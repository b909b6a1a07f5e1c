using Microsoft.Extensions.Configuration;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Settings;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Storage;
using Velmora.Game.Board;
using Velmora.Game.Frame;
using Velmora.Game.Screens;

namespace Velmora.Bench;

/// <summary>
/// The real game on the headless host, as the executable starts it (settings, save folder,
/// embedded server, bootstrap), brought to the game screen by presses, so a harness can step it.
/// </summary>
public sealed class GameOnHost : IDisposable
{
    private readonly VelmoraBootstrap mBootstrap = new();

    public GameOnHost(string dataDir, params string[] settings)
    {
        DataDir = dataDir;
        var options = new CommandLineOptions { DataDir = dataDir, Headless = true };
        var configuration = new ConfigurationBuilder()
            .AddConfiguration(SettingsLoader.Build(AppContext.BaseDirectory, options.AsSettings()))
            .AddInMemoryCollection(settings.Select(s => s.Split('=', 2)).ToDictionary(p => p[0], p => (string?)p[1]))
            .Build();
        var game = SettingsLoader.Bind(configuration);
        Log = new MemoryLog();
        Host = new HeadlessHost(new WorldOptions
        {
            Log = Log,
            Seed = game.Seed ?? 7,
            Prefs = PreferenceStore.Open(Path.Combine(dataDir, DataFolder.PrefsFile), Log),
            Platform = new DesktopPlatform(dataDir, Log),
            Clock = new Clock(),
        });
        mBootstrap.Start(World, game, configuration, dataDir);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLog Log { get; }

    /// <summary>Steps frames, waiting for real work as the headless run does, until the board takes aim.</summary>
    public GamePanel ToGameScreen(double maxSeconds = 60)
    {
        double end = World.Time + maxSeconds;
        while (World.Time < end)
        {
            Step();
            if (UIManager.Instance.TopView is LoadingScenes loading
                && loading.Node.FindInHierarchy("BtnStart", activeOnly: true) is { } start)
            {
                Host.Click(start);
                continue;
            }
            if (UIManager.Instance.TopView is GameScenes && GamePanel.HasInstance
                && GamePanel.Instance.mCurrentShockBlock is { isDown: true } current && current.Node.ActiveInHierarchy)
                return GamePanel.Instance;
        }
        throw new InvalidOperationException("the game screen did not come up: " + string.Join(" | ", Log.Errors));
    }

    /// <summary>One frame, after the real work it waits on (as the headless run does).</summary>
    public void Step()
    {
        var pending = World.Routines.FirstPendingTask();
        if (pending != null) ((IAsyncResult)pending).AsyncWaitHandle.WaitOne(HeadlessRun.PendingWorkLimit);
        Host.Step();
    }

    public void Dispose()
    {
        GameExit.Quit(World);
        mBootstrap.Dispose();
    }
}
