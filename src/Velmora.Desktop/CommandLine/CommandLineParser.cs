using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Velmora.Desktop;

/// <summary>
/// Reads the game's command line with System.CommandLine; a bad option gives a message instead of options.
/// Options that stand for settings become settings keys (<see cref="CommandLineOptions.AsSettings"/>), and
/// any <c>--Section:Key=VALUE</c> is a setting of its own.
/// </summary>
public static class CommandLineParser
{
    public const string Usage = """
        Usage: Velmora [options]
          --data-dir DIR      save data folder (default: the user's application data folder/velmora;
                              headless: a new temporary folder, removed at exit)
          --server URL        use this game server instead of the embedded one
          --seed N            fix the random source (a whole number from -2147483648 to 2147483647)
          --ads on|off        the advert switch
          --headless          no window: virtual time, as fast as the CPU allows (needs --script or --autoplay)
          --script FILE       play a script; '-' reads standard input
          --autoplay N        let the game play N rounds by itself (in the window at real speed; with --headless as fast as the CPU allows)
          --console           serve the operator's console on the embedded server (prints its address and password)
          --Section:Key=VALUE override a setting (as in appsettings.json)
          --version           show the game's version
          --write-icon FILE   write the application icon as a 256-pixel PNG, or as a Windows icon file
                              when FILE ends in .ico (for packages), and stop
          --help              show this text

        Script lines (canvas units, 1080 x 1920, origin top-left, y down):
          wait SECONDS | tap X Y | drag X1 Y1 X2 Y2 SECONDS | click NAME | key NAME | shot FILE | quit
        """;

    private static readonly Option<string> DataDir = Valued("--data-dir");
    private static readonly Option<string> Server = Valued("--server");
    private static readonly Option<string> Seed = Valued("--seed");
    private static readonly Option<string> Ads = Valued("--ads");
    private static readonly Option<string> Script = Valued("--script");
    private static readonly Option<string> Autoplay = Valued("--autoplay");
    private static readonly Option<string> WriteIcon = Valued("--write-icon");
    private static readonly Option<bool> Headless = Flag("--headless");
    private static readonly Option<bool> Help = Flag("--help");
    private static readonly Option<bool> Version = Flag("--version");
    private static readonly Option<bool> OperatorConsole = Flag("--console");

    private static readonly Command Command = MakeCommand();

    // No response files: a data folder or script named "@…" is a path like any other.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>The options, or the reason the command line cannot be used.</summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // A flag given a value is split by the parser into the flag and a stray argument: named here instead.
        foreach (var flag in new[] { "--headless", "--console" })
            if (args.FirstOrDefault(a => a.StartsWith(flag + "=", StringComparison.Ordinal)) != null)
                return (null, flag + " takes no value");
        var result = Command.Parse(args, Configuration);
        if (result.Errors.FirstOrDefault() is { } failure)
            return (null, failure.SymbolResult is OptionResult { Option: var option } ? NeedsValue(option.Name) : failure.Message);

        // An option's value is never another option: "--data-dir --headless" lacks the folder.
        foreach (var option in new[] { DataDir, Server, Seed, Ads, Script, Autoplay, WriteIcon })
            if (result.GetValue(option) is { } given && given.StartsWith("--", StringComparison.Ordinal)) return (null, NeedsValue(option.Name));

        var (overrides, stray) = Overrides(result.UnmatchedTokens);
        if (stray != null) return (null, stray);

        var o = new CommandLineOptions
        {
            DataDir = result.GetValue(DataDir),
            Server = result.GetValue(Server),
            Script = result.GetValue(Script),
            Headless = result.GetValue(Headless),
            Help = result.GetValue(Help),
            Version = result.GetValue(Version),
            OperatorConsole = result.GetValue(OperatorConsole),
            WriteIcon = result.GetValue(WriteIcon),
            Overrides = overrides,
        };
        if (o.DataDir != null && o.DataDir.Trim().Length == 0) return (null, "--data-dir needs a folder");
        if (o.Server != null && !IsWebAddress(o.Server)) return (null, $"--server needs an http or https address, not \"{o.Server}\"");
        if (result.GetValue(Seed) is { } seed)
        {
            if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return (null, $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not \"{seed}\"");
            o = o with { Seed = n };
        }
        if (result.GetValue(Ads) is { } ads)
        {
            if (ads is not ("on" or "off")) return (null, $"--ads needs on or off, not \"{ads}\"");
            o = o with { Ads = ads == "on" };
        }
        if (o.Script != null && string.IsNullOrWhiteSpace(o.Script)) return (null, NeedsValue(Script.Name));
        if (result.GetValue(Autoplay) is { } rounds)
        {
            if (!int.TryParse(rounds, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                return (null, $"--autoplay needs a number of rounds of at least 1, not \"{rounds}\"");
            o = o with { Autoplay = n };
        }
        if (o.Headless && o.Script == null && o.Autoplay == null && !o.Help && !o.Version && o.WriteIcon == null)
            return (null, "--headless needs --script or --autoplay: without a window nothing else can drive the game");
        return (o, null);
    }

    // A plain command, not a root command: the root's help, version and completion machinery cost the
    // JIT's start 12-15 ms, and the game has its own usage text and --version.
    private static Command MakeCommand()
    {
        var command = new Command("Velmora") { TreatUnmatchedTokensAsErrors = false };
        foreach (var option in new Option[] { DataDir, Server, Seed, Ads, Script, Autoplay, WriteIcon, Headless, Help, Version, OperatorConsole }) command.Options.Add(option);
        return command;
    }

    private static Option<string> Valued(string name) => new(name) { Arity = ArgumentArity.ExactlyOne };

    private static Option<bool> Flag(string name) => new(name) { Arity = ArgumentArity.Zero };

    private static string NeedsValue(string option) =>
        option == Script.Name ? "--script needs a file, or - for standard input" : $"{option} needs a value";

    /// <summary>What the parser did not know: settings as --Section:Key=VALUE or --Section:Key VALUE, or the first stray word.</summary>
    private static (Dictionary<string, string> Overrides, string? Stray) Overrides(IReadOnlyList<string> tokens)
    {
        var overrides = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (!token.StartsWith("--", StringComparison.Ordinal) || token.Length == 2) return (overrides, $"unexpected argument \"{token}\"");
            var name = token[2..];
            string? value = null;
            int eq = name.IndexOf('=');
            if (eq >= 0) (name, value) = (name[..eq], name[(eq + 1)..]);
            if (!name.Contains(':') || name.StartsWith(':') || name.EndsWith(':')) return (overrides, $"unknown option --{name}");
            if (value == null)
            {
                if (i + 1 >= tokens.Count || tokens[i + 1].StartsWith("--", StringComparison.Ordinal)) return (overrides, $"--{name} needs a value");
                value = tokens[++i];
            }
            overrides[name] = value;
        }
        return (overrides, null);
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
