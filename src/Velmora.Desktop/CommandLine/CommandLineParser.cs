using System.Globalization;

namespace Velmora.Desktop;

/// <summary>Reads the game's command line; a bad option gives a message instead of options.</summary>
public static class CommandLineParser
{
    public const string Usage = """
        Usage: Velmora [options]
          --data-dir DIR      save data folder (default: the user's application data folder/velmora)
          --server URL        use this game server instead of the embedded one
          --seed N            fix the random source
          --ads on|off        the advert switch
          --headless          no window: virtual time, as fast as the CPU allows (needs --script or --autoplay)
          --script FILE       play a script; '-' reads standard input
          --autoplay N        let the game play N rounds by itself
          --console           serve the operator's console on the embedded server; prints its address and password
          --Section:Key=VALUE override a setting (as in appsettings.json)
          --help              show this text

        Script lines (canvas units, 1080 x 1920, origin top-left, y down):
          wait SECONDS | tap X Y | drag X1 Y1 X2 Y2 SECONDS | click NAME | key NAME | shot FILE | quit
        """;

    /// <summary>The options, or the reason the command line cannot be used.</summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        var overrides = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return (null, $"unexpected argument \"{arg}\"");
            var name = arg[2..];
            string? inline = null;
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                inline = name[(eq + 1)..];
                name = name[..eq];
            }

            string? error = null;
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"--{name} needs a value";
                return "";
            }

            switch (name)
            {
                case "help":
                    o = o with { Help = true };
                    break;
                case "headless":
                    if (inline != null) return (null, "--headless takes no value");
                    o = o with { Headless = true };
                    break;
                case "console":
                    if (inline != null) return (null, "--console takes no value");
                    o = o with { OperatorConsole = true };
                    break;
                case "data-dir":
                    var dir = Value();
                    if (error == null && dir.Trim().Length == 0) error = "--data-dir needs a folder";
                    o = o with { DataDir = dir };
                    break;
                case "server":
                    var url = Value();
                    if (error == null && !IsWebAddress(url)) error = $"--server needs an http or https address, not \"{url}\"";
                    o = o with { Server = url };
                    break;
                case "seed":
                    var seed = Value();
                    if (error == null && !int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                        error = $"--seed needs a whole number, not \"{seed}\"";
                    o = o with { Seed = error == null ? int.Parse(seed, CultureInfo.InvariantCulture) : null };
                    break;
                case "ads":
                    var ads = Value();
                    if (error == null && ads is not ("on" or "off")) error = $"--ads needs on or off, not \"{ads}\"";
                    o = o with { Ads = ads == "on" };
                    break;
                case "script":
                    // '-' is standard input, so it cannot go through Value()'s "next argument" rule alone.
                    var script = inline ?? (i + 1 < args.Count ? args[++i] : null);
                    if (string.IsNullOrWhiteSpace(script)) error = "--script needs a file, or - for standard input";
                    o = o with { Script = script };
                    break;
                case "autoplay":
                    var rounds = Value();
                    if (error == null && (!int.TryParse(rounds, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1))
                        error = $"--autoplay needs a number of rounds of at least 1, not \"{rounds}\"";
                    o = o with { Autoplay = error == null ? int.Parse(rounds, CultureInfo.InvariantCulture) : null };
                    break;
                default:
                    if (name.Contains(':') && !name.StartsWith(':') && !name.EndsWith(':'))
                    {
                        overrides[name] = Value();
                        break;
                    }
                    return (null, $"unknown option --{name}");
            }
            if (error != null) return (null, error);
        }
        if (o.Headless && o.Script == null && o.Autoplay == null && !o.Help)
            return (null, "--headless needs --script or --autoplay: without a window nothing else can drive the game");
        return (o with { Overrides = overrides }, null);
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
