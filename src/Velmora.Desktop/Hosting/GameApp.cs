using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The program from command line to exit code: options, script, settings, save data, the world,
/// the game's bootstrap, then the window (or the headless host) until the game quits.
/// Exit codes: 0 done, 1 the script failed while running, 2 the command line or the script is bad.
/// </summary>
public static class GameApp
{
    public const string PrefsFile = "prefs.json";

    public static int Run(IReadOnlyList<string> args, IGameBootstrap bootstrap, TextReader input, TextWriter output, TextWriter error)
    {
        // Command line: bad options stop here.
        var (options, problem) = CommandLineParser.Parse(args);
        if (options == null)
        {
            error.WriteLine($"velmora: {problem}");
            error.WriteLine("Try --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLineParser.Usage);
            return 0;
        }

        // Script: every line is checked before the game starts.
        Script? script = null;
        if (options.Script != null)
        {
            try
            {
                script = ScriptParser.Parse(options.Script == "-" ? input.ReadToEnd() : File.ReadAllText(options.Script));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"velmora: the script {options.Script} cannot be read: {e.Message}");
                return 2;
            }
            catch (ScriptSyntaxException e)
            {
                error.WriteLine($"velmora: {e.Message}");
                return 2;
            }
        }

        // Settings: appsettings.json beside the executable, VELMORA_ variables, the command line.
        GameSettings settings;
        Microsoft.Extensions.Configuration.IConfigurationRoot configuration;
        try
        {
            configuration = SettingsLoader.Build(AppContext.BaseDirectory, options);
            settings = SettingsLoader.Bind(configuration);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"velmora: a setting has a value of the wrong kind: {e.Message}");
            return 2;
        }

        // Save data.
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"velmora: the data folder cannot be made: {e.Message}");
            return 2;
        }
        var log = new ConsoleLog();
        var world = new WorldOptions
        {
            Log = log,
            Seed = settings.Seed,
            Prefs = PreferenceStore.Open(Path.Combine(dataDir, PrefsFile), log),
            Platform = new DesktopPlatform(dataDir, log),
            // The date follows the machine even headless, where frames run faster than real time.
            Clock = new Clock(),
        };

        // The game, in a window or headless.
        StopSignals? signals = null;
        void Start(World w)
        {
            signals = new StopSignals(w);
            bootstrap.Start(w, settings, configuration, dataDir);
        }
        try
        {
            int code = options.Headless
                ? HeadlessRun.Run(world, Start, script, error, bootstrap as IPendingWorkPolicy)
                : new DesktopWindow(log, dataDir).Run(world, Start, script, error);
            if (code != 0 || bootstrap is not IRunVerdict { Failure: { } failure }) return code;
            error.WriteLine($"velmora: {failure}");
            return 1;
        }
        finally
        {
            signals?.Dispose();
            (bootstrap as IDisposable)?.Dispose();
        }
    }

    /// <summary>Ends the game the way the window's close button does: quit hooks, then the preferences are saved.</summary>
    public static void Quit(World world)
    {
        world.NotifyQuit();
        world.Prefs.Save(world.Log);
    }
}
