using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Velmora.Desktop.CommandLine;

/// <summary>
/// Reads the game's command line with System.CommandLine; a bad option gives a message instead of options.
/// Options that stand for settings become settings keys (<see cref="CommandLineOptions.AsSettings"/>), and
/// any <c>--Section:Key=VALUE</c> is a setting of its own.
/// </summary>
public static class CommandLineParser
{
    // The options in the order the usage lists them; each one's value is parsed and checked by its
    // own parser and validators, so what Parse hands on is already of its type.
    private static readonly Option<string> DataDir = Valued<string>("--data-dir", "DIR",
        "save data folder (default: ~/.config/velmora, on Windows %APPDATA%\\Velmora;\nheadless: a new temporary folder, removed at exit)",
        text => text.Trim().Length == 0 ? null : text, _ => "--data-dir needs a folder");
    private static readonly Option<string> Server = Valued<string>("--server", "URL", "use this game server instead of the embedded one",
        text => IsWebAddress(text) ? text : null, text => $"--server needs an http or https address, not \"{text}\"");
    private static readonly Option<int?> Seed = Valued<int?>("--seed", "N", "fix the random source (a whole number from -2147483648 to 2147483647)",
        text => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null,
        text => $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not \"{text}\"");
    // Text, not bool: the parser would take only true or false as a bool option's value.
    private static readonly Option<string> Ads = Valued<string>("--ads", "on|off", "the advert switch",
        text => text is "on" or "off" ? text : null, text => $"--ads needs on or off, not \"{text}\"");
    private static readonly Option<bool> Headless = Flag("--headless", "no window: virtual time, as fast as the CPU allows (needs --script or --autoplay)");
    private static readonly Option<string> Script = Valued<string>("--script", "FILE", "play a script; '-' reads standard input",
        text => string.IsNullOrWhiteSpace(text) ? null : text, _ => NeedsValue("--script"));
    private static readonly Option<int?> Autoplay = Valued<int?>("--autoplay", "N", "let the game play N rounds by itself (in the window at real speed; with --headless as fast as the CPU allows)",
        text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null,
        text => $"--autoplay needs a number of rounds of at least 1, not \"{text}\"");
    private static readonly Option<bool> OperatorConsole = Flag("--console", "serve the operator's console on the embedded server (prints its address and password)");
    private static readonly Option<bool> Version = Flag("--version", "show the game's version");
    private static readonly Option<string> WriteIcon = Valued<string>("--write-icon", "FILE",
        "write the application icon as a 256-pixel PNG, or as a Windows icon file\nwhen FILE ends in .ico (for packages), and stop", text => text, _ => NeedsValue("--write-icon"));
    private static readonly Option<bool> Help = Flag("--help", "show this text");

    /// <summary>The form of a setting given on the command line, listed among the options.</summary>
    private const string SettingForm = "--Section:Key=VALUE";

    /// <summary>The usage text of --help, made from the options themselves (README's list is checked against it).</summary>
    public static string Usage { get; } = MakeUsage();

    /// <summary>
    /// Static initialisers run in textual order, so this stays below the options: above them,
    /// MakeCommand would add nulls.
    /// </summary>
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
            // A value the option's own parser refused says why (its messages begin with the option); a missing
            // one (or another option in its place) needs one.
            return (null, failure.SymbolResult is OptionResult { Option: var option } && !failure.Message.StartsWith("--", StringComparison.Ordinal)
                ? NeedsValue(option.Name) : failure.Message);

        var (overrides, stray) = Overrides(result.UnmatchedTokens);
        if (stray != null) return (null, stray);

        var o = new CommandLineOptions
        {
            DataDir = result.GetValue(DataDir),
            Server = result.GetValue(Server),
            Seed = result.GetValue(Seed),
            Ads = result.GetValue(Ads) is { } ads ? ads == "on" : null,
            Script = result.GetValue(Script),
            Autoplay = result.GetValue(Autoplay),
            Headless = result.GetValue(Headless),
            Help = result.GetValue(Help),
            Version = result.GetValue(Version),
            OperatorConsole = result.GetValue(OperatorConsole),
            WriteIcon = result.GetValue(WriteIcon),
            Overrides = overrides,
        };
        if (o.Headless && o.Script == null && o.Autoplay == null && !o.Help && !o.Version && o.WriteIcon == null)
            return (null, "--headless needs --script or --autoplay: without a window nothing else can drive the game");
        return (o, null);
    }

    // A plain command, not a root command: the root's help, version and completion machinery cost the
    // JIT's start 12-15 ms, and the game has its own usage text and --version.
    private static Command MakeCommand()
    {
        var command = new Command("Velmora") { TreatUnmatchedTokensAsErrors = false };
        foreach (var option in Options) command.Options.Add(option);
        return command;
    }

    private static Option[] Options => [DataDir, Server, Seed, Ads, Headless, Script, Autoplay, OperatorConsole, Version, WriteIcon, Help];

    private static string MakeUsage()
    {
        const int column = 20;
        var text = new System.Text.StringBuilder("Usage: Velmora [options]\n");
        void Row(string name, string description)
        {
            var lines = description.Split('\n');
            text.Append("  ").Append(name.PadRight(column - 1)).Append(' ').Append(lines[0]).Append('\n');
            foreach (var more in lines.Skip(1)) text.Append(' ', column + 2).Append(more).Append('\n');
        }
        foreach (var option in Options)
        {
            Row(option.HelpName is { } value ? $"{option.Name} {value}" : option.Name, option.Description ?? "");
            // Settings come after the options that stand for settings, before those that only stop.
            if (option == OperatorConsole) Row(SettingForm, "override a setting (as in appsettings.json)");
        }
        text.Append("""

            Script lines (canvas units, 1080 x 1920, origin top-left, y down):
              wait SECONDS | tap X Y | drag X1 Y1 X2 Y2 SECONDS | click NAME | key NAME | shot FILE | quit
            """);
        return text.ToString();
    }

    /// <summary>
    /// An option with one value, read by <paramref name="parse"/> (null: refused, with <paramref name="refusal"/>'s
    /// message). A value that is another option ("--data-dir --headless") is a missing one.
    /// </summary>
    private static Option<T> Valued<T>(string name, string helpName, string description, Func<string, T?> parse, Func<string, string> refusal) =>
        new(name)
        {
            Arity = ArgumentArity.ExactlyOne,
            HelpName = helpName,
            Description = description,
            CustomParser = result =>
            {
                var given = result.Tokens[0].Value;
                if (given.StartsWith("--", StringComparison.Ordinal)) result.AddError(NeedsValue(name));
                else if (parse(given) is { } value) return value;
                else result.AddError(refusal(given));
                return default;
            },
        };

    private static Option<bool> Flag(string name, string description) => new(name) { Arity = ArgumentArity.Zero, Description = description };

    private static string NeedsValue(string option) =>
        option == Script.Name ? "--script needs a file, or - for standard input" : $"{option} needs a value";

    /// <summary>What the parser did not know: settings as --Section:Key=VALUE or --Section:Key VALUE, or the first stray word.</summary>
    private static (Dictionary<string, string> Overrides, string? Stray) Overrides(IReadOnlyList<string> tokens)
    {
        // Keys ignore case and the last value wins: "--ads:enabled=true --Ads:Enabled=false"
        // leaves one entry, false.
        var overrides = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (!token.StartsWith("--", StringComparison.Ordinal) || token.Length == 2) return (overrides, $"unexpected argument \"{token}\"");
            var name = token[2..];
            string? value = null;
            int eq = name.IndexOf('=');
            // Splits at the first "=" only: "--A:B=x=y" gives the value "x=y", and "--A:B=" gives
            // an empty value, which is not null and so does not take the next token.
            if (eq >= 0) (name, value) = (name[..eq], name[(eq + 1)..]);
            // The colon must lie inside the name, after the value is cut off: "--foo=a:b",
            // "--:Key" and "--Section:" are all unknown options.
            if (!name.Contains(':') || name.StartsWith(':') || name.EndsWith(':')) return (overrides, $"unknown option --{name}");
            if (value == null)
            {
                // A value in a token of its own may not start with "--"; such a value can only be
                // given with "=".
                if (i + 1 >= tokens.Count || tokens[i + 1].StartsWith("--", StringComparison.Ordinal)) return (overrides, $"--{name} needs a value");
                // Advances the loop as well, so that the value is not read again as a stray
                // argument.
                value = tokens[++i];
            }
            overrides[name] = value;
        }
        return (overrides, null);
    }

    /// <summary>
    /// The scheme check matters because "localhost:5000" can parse as an absolute address whose
    /// scheme is "localhost".
    /// </summary>
    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
