/*
 * Holds CommandLineParser.Usage to the README's command-line block, line for line and in order,
 * and to the parser, which must not call an option named there unknown.
 */
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.CommandLine;

public class UsageTests
{
    [Fact]
    public void ReadmeListsTheOptionsAsHelpDoes()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md")).ReplaceLineEndings("\n");
        var section = readme[readme.IndexOf("\n## Command line\n", StringComparison.Ordinal)..];
        // The + 4 steps over the three backticks and the newline. An opening fence with a language
        // tag would not match, and the search would stop at the closing one instead.
        var block = section[(section.IndexOf("```\n", StringComparison.Ordinal) + 4)..];
        block = block[..block.IndexOf("```", StringComparison.Ordinal)];
        // The block's first line is how to start the game from the repository; the options follow.
        var listed = block.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1);

        // Drops the first line and ends at the first empty one, so usage text after that need not
        // appear in the README.
        var help = CommandLineParser.Usage.ReplaceLineEndings("\n").Split('\n').Skip(1).TakeWhile(line => line.Length > 0);

        Assert.Equal(help, listed);
    }

    [Fact]
    public void HelpListsEveryOptionTheParserTakes()
    {
        var names = CommandLineParser.Usage.Split('\n').Select(line => line.TrimStart())
            .Where(line => line.StartsWith("--", StringComparison.Ordinal)).Select(line => line.Split(' ')[0]).ToList();

        Assert.Equal(["--data-dir", "--server", "--seed", "--ads", "--headless", "--script", "--autoplay", "--console", "--Section:Key=VALUE", "--version", "--write-icon", "--help"], names);
        // Each one named there is one the parser reads (none is "unknown").
        foreach (var name in names.Where(n => !n.Contains(':')))
            Assert.DoesNotContain("unknown option", CommandLineParser.Parse([name]).Error ?? "");
    }
}
