using Microsoft.Extensions.Configuration;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Settings;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// The start of the game after the command line: the settings, the preferences and the platform
/// (<see cref="Prepare"/>), then the bootstrap in the world made from them (<see cref="Begin"/>).
/// The window runs both on a worker while it opens; headless they run on the thread of the frames.
/// Either way the frames run on the thread that made this, and the world records that thread.
/// </summary>
public sealed class GameStart : IDisposable
{
    private readonly CommandLineOptions mOptions;
    private readonly IGameBootstrap mBootstrap;
    private readonly string mDataDir;
    private readonly ILog mLog;
    private readonly string mSettingsFolder;
    private readonly int mFrameThread = Environment.CurrentManagedThreadId;
    private GameSettings? mSettings;
    private IConfiguration? mConfiguration;
    private StopSignals? mSignals;

    /// <param name="dataDir">The save data folder; it exists.</param>
    /// <param name="settingsFolder">Where appsettings.json is read from: beside the executable unless a test names another.</param>
    public GameStart(CommandLineOptions options, IGameBootstrap bootstrap, string dataDir, ILog log, string? settingsFolder = null)
    {
        mSettingsFolder = settingsFolder ?? AppContext.BaseDirectory;
        mOptions = options;
        mBootstrap = bootstrap;
        mDataDir = dataDir;
        mLog = log;
    }

    /// <summary>
    /// Settings (appsettings.json beside the executable, VELMORA_ variables, the command line),
    /// then the preferences: what the world is made with.
    /// </summary>
    /// <exception cref="GameStartException">A setting has a value of the wrong kind or out of its range.</exception>
    public WorldOptions Prepare()
    {
        // The preferences and the device id need only the data folder: they are read beside the settings.
        var saved = Task.Run(() =>
        {
            var prefs = PreferenceStore.Open(Path.Combine(mDataDir, DataFolder.PrefsFile), mLog);
            if (prefs.Unreadable != null) return (Prefs: prefs, Platform: new DesktopPlatform(mDataDir, mLog));
            return (Prefs: prefs, Platform: new DesktopPlatform(mDataDir, mLog, prefs: prefs, serverDatabase: Path.Combine(mDataDir, VelmoraBootstrap.ServerDatabase)));
        });
        try
        {
            ReadSettings();
        }
        catch (GameStartException)
        {
            // The data folder's files are read (the device id perhaps made) beside the settings: a start
            // that stops here lets that finish first, so that a headless run's temporary folder can go.
            try { saved.Wait(); }
            catch (AggregateException) { }
            throw;
        }
        var (prefs, platform) = saved.GetAwaiter().GetResult();
        // An intact save that may not be read: starting would replace it with defaults at the first save.
        if (prefs.Unreadable is { } unreadable) throw new GameStartException($"the save {unreadable}; nothing was changed: give it back its read permission and start again");
        // A full disk at the start: the loading screen's toast says so before the first save fails.
        if (DataFolder.SpaceProblem(mDataDir) is { } full) prefs.WriteFailures.Failed(full, mLog, diskFull: true);
        return new WorldOptions
        {
            Log = mLog,
            Seed = mSettings.Seed,
            Prefs = prefs,
            Platform = platform,
            // The date follows the machine even headless, where frames run faster than real time.
            Clock = new Clock(),
            MainThreadId = mFrameThread,
        };
    }

    /// <summary>The settings of <see cref="Prepare"/>, the embedded server's checked with them.</summary>
    /// <exception cref="GameStartException">A setting is unknown, of the wrong kind or out of its range.</exception>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(mSettings), nameof(mConfiguration))]
    private void ReadSettings()
    {
        try
        {
            var configuration = SettingsLoader.Build(mSettingsFolder, mOptions.AsSettings());
            mSettings = SettingsLoader.Bind(configuration);
            mConfiguration = configuration;
            if (mLog is TerminalLog terminal) terminal.Debug = mSettings.Logging.Debug;
        }
        catch (Velmora.Server.UnknownSettingException e)
        {
            throw new GameStartException(e.Message, e);
        }
        catch (SettingOutOfRangeException e)
        {
            throw new GameStartException($"a setting is out of its range: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new GameStartException($"a setting has a value of the wrong kind: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            // A settings file that is no JSON (or cannot be read) stops the start as a bad setting does.
            var file = Path.Combine(mSettingsFolder, "appsettings.json");
            throw new GameStartException($"the settings in {file} cannot be read: {e.GetBaseException().Message}", e);
        }
        // The embedded server's own settings are checked now too, so that a bad one stops the game here
        // and not the server later, behind the splash.
        if (string.IsNullOrWhiteSpace(mSettings.Server.BaseUrl)
            && Velmora.Server.Hosting.EmbeddedGameServer.SettingsProblem(GameServerSettings.ForServer(mConfiguration.GetSection("Server")), out var wrongKind) is { } problem)
        {
            throw new GameStartException(wrongKind ? $"a setting has a value of the wrong kind: {problem}" : $"a setting is out of its range: {problem}", new InvalidOperationException(problem));
        }
    }

    /// <summary>The stop signals, then the game's own bootstrap, in the world made from <see cref="Prepare"/>.</summary>
    public void Begin(World world)
    {
        if (mSettings == null || mConfiguration == null) throw new InvalidOperationException("the game begins after Prepare");
        mSignals = new StopSignals(world);
        mBootstrap.Start(world, mSettings, mConfiguration, mDataDir);
    }

    public void Dispose() => mSignals?.Dispose();
}
