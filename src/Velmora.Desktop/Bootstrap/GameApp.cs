using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// The program from command line to exit code: options, script, save data, then the window (or the
/// headless host) until the game quits; the settings, the world and the game's bootstrap are made
/// beside the opening window (<see cref="GameStart"/>).
/// Exit codes: 0 done, 1 the script failed while running, 2 the command line, the script or a setting is bad,
/// or the data folder cannot be used (another game holds it, it cannot be written).
/// </summary>
public static class GameApp
{

    public static int Run(IReadOnlyList<string> args, IGameBootstrap bootstrap, TextReader input, TextWriter output, TextWriter error)
    {
        // A warm-up that fails costs only its head start: nothing waits for it. It begins beside the
        // command line's parse (a glance at the arguments is enough to tell a window from a headless run).
        if (!args.Contains("--headless") && bootstrap is IWindowWarmUp warm) Task.Run(warm.WarmUp);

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
        if (options.Version)
        {
            output.WriteLine($"velmora {DesktopPlatform.Version}");
            return 0;
        }
        if (options.WriteIcon != null)
        {
            try
            {
                if (options.WriteIcon.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)) Velmora.Game.Art.AppIconArt.WriteIco(options.WriteIcon);
                else Velmora.Game.Art.AppIconArt.WritePng(options.WriteIcon, 256);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"velmora: the icon cannot be written to {options.WriteIcon}: {e.Message}");
                return 2;
            }
        }

        // A bot in the window plays at a person's pace, which is rarely what was meant: say so.
        if (options.Autoplay is { } games && !options.Headless)
            error.WriteLine($"velmora: --autoplay {games} plays in the window at real speed; add --headless to play as fast as the CPU allows");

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

        // Save data: the window needs it before it opens (its size and place are kept there).
        // A headless run (a bot, a script) that names no folder never plays in the player's own save.
        bool temporary = options.Headless && string.IsNullOrWhiteSpace(options.DataDir);
        string dataDir;
        try
        {
            dataDir = temporary ? DataFolder.MakeHeadless() : DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"velmora: the data folder cannot be made: {e.Message}; choose another with --data-dir");
            return 2;
        }
        if (DataFolder.CannotWrite(dataDir) is { } why)
        {
            error.WriteLine($"velmora: the data folder {dataDir} cannot be written ({why}); choose another with --data-dir");
            if (temporary) DataFolder.RemoveHeadless(dataDir, error);
            return 2;
        }
        // One game per folder: a second one would write over the first one's save and lose its credits.
        var held = DataFolderLock.TryTake(dataDir);
        if (held == null)
        {
            error.WriteLine($"velmora: the data folder {dataDir} is in use by another running game; close it or choose another with --data-dir");
            // A player who started the game twice reads it in the window too.
            if (!options.Headless)
            {
                try { FolderInUseScreen.Show(TerminalLog.ForConsole(), script, error); }
                catch (GameStartException) { }
            }
            return 2;
        }

        // Settings, preferences, the world and the bootstrap: beside the opening window, or here headless.
        var log = TerminalLog.ForConsole();
        if (temporary) log.Info($"headless without --data-dir: playing in the temporary folder {dataDir}, removed at exit");
        var game = new GameStart(options, bootstrap, dataDir, log);
        try
        {
            int code = options.Headless
                ? HeadlessRun.Run(game.Prepare(), game.Begin, script, error, bootstrap as IPendingWorkPolicy)
                : new DesktopWindow(log, dataDir).Run(game.Prepare, game.Begin, script, error);
            if (code != 0 || bootstrap is not IRunVerdict { Failure: { } failure }) return code;
            error.WriteLine($"velmora: {failure}");
            return 1;
        }
        catch (GameStartException e)
        {
            error.WriteLine($"velmora: {e.Message}");
            return 2;
        }
        finally
        {
            game.Dispose();
            (bootstrap as IDisposable)?.Dispose();
            held.Dispose();
            if (temporary) DataFolder.RemoveHeadless(dataDir, error);
        }
    }
}
