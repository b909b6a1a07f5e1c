/*
 * Checks CommandLineParser.Parse without starting the program. Parse answers with a pair: the
 * options and a null error, or null options and a reason. The tests go through values read into
 * properties, the settings those become through AsSettings, and the refusals with their wording.
 */
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Settings;

namespace Velmora.Desktop.Tests.CommandLine;

public class CommandLineParserTests
{
    /// <summary>
    /// The seed -42 shows that a value may begin with a minus sign, although "--data-dir
    /// --headless" further down counts as a missing value.
    /// </summary>
    [Fact]
    public void EveryOptionIsRead()
    {
        var (o, error) = CommandLineParser.Parse(
            ["--data-dir", "save", "--server", "http://127.0.0.1:5080", "--seed", "-42", "--ads", "off", "--headless", "--script", "-", "--autoplay", "3"]);

        Assert.Null(error);
        Assert.Equal(("save", "http://127.0.0.1:5080", -42, false, true, "-", 3),
            (o!.DataDir, o.Server, o.Seed, o.Ads, o.Headless, o.Script, o.Autoplay));
        Assert.False(o.Help);
    }

    [Fact]
    public void NothingGivenMeansDefaults()
    {
        var (o, error) = CommandLineParser.Parse([]);

        Assert.Null(error);
        // An empty command line must add the same settings as untouched options do, so that it
        // overrides nothing by itself.
        Assert.Equal(new CommandLineOptions().AsSettings(), o!.AsSettings());
        Assert.Null(o.DataDir);
        Assert.False(o.Headless);
    }

    /// <summary>
    /// Covers both spellings, "--seed=7" and a value as the next argument. "on" becomes "true", and
    /// a name with a colon is passed on as the setting's own key.
    /// </summary>
    [Fact]
    public void OptionsBecomeTheSettingsTheyStandFor()
    {
        var (o, _) = CommandLineParser.Parse(["--server=https://play.velmora.example", "--ads=on", "--seed=7", "--console", "--Ads:VideoSeconds", "2"]);

        Assert.Equal(
            new Dictionary<string, string?>
            {
                ["Server:BaseUrl"] = "https://play.velmora.example", ["Ads:Enabled"] = "true", ["Seed"] = "7",
                [GameServerSettings.ConsoleSetting] = "true", ["Ads:VideoSeconds"] = "2",
            },
            o!.AsSettings().ToDictionary());
    }

    /// <summary>
    /// --headless alone is refused for want of a script or autoplay; asking for help lifts that
    /// rule.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--headless --help")]
    public void HelpIsAlwaysAccepted(string line)
    {
        var (o, error) = CommandLineParser.Parse(line.Split(' '));

        Assert.Null(error);
        Assert.True(o!.Help);
    }

    /// <summary>
    /// Several rows sit on a boundary: 2147483648 is one more than an int can hold, and 0 rounds is
    /// one below the least allowed. "localhost:5080" is refused because it lacks the http scheme.
    /// The last two rows show that a seed does not count as something that drives a headless game.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("play", "unexpected argument \"play\"")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--seed abc", "--seed needs a whole number from -2147483648 to 2147483647, not \"abc\"")]
    [InlineData("--seed 99999999999", "--seed needs a whole number from -2147483648 to 2147483647, not \"99999999999\"")]
    [InlineData("--seed 2147483648", "--seed needs a whole number from -2147483648 to 2147483647")]
    [InlineData("--ads maybe", "--ads needs on or off, not \"maybe\"")]
    [InlineData("--server ftp://host", "--server needs an http or https address")]
    [InlineData("--server localhost:5080", "--server needs an http or https address")]
    [InlineData("--autoplay 0", "--autoplay needs a number of rounds of at least 1")]
    [InlineData("--autoplay -3", "--autoplay needs a number of rounds of at least 1")]
    [InlineData("--script", "--script needs a file")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--console=on", "--console takes no value")]
    [InlineData("--headless", "--headless needs --script or --autoplay")]
    [InlineData("--headless --seed 3", "--headless needs --script or --autoplay")]
    public void BadOptionsAreRefusedWithAReason(string line, string reason)
    {
        var (o, error) = CommandLineParser.Parse(line.Split(' '));

        Assert.Null(o);
        // Compares the beginning alone, so a row may leave out the end of a message, such as the
        // refused value.
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// The counterpart of the last refusals above: either a script or autoplay is enough.
    /// </summary>
    [Theory]
    [InlineData("--headless --script s.txt")]
    [InlineData("--headless --autoplay 2")]
    public void HeadlessNeedsSomethingToDriveTheGame(string line) =>
        Assert.Null(CommandLineParser.Parse(line.Split(' ')).Error);
}
