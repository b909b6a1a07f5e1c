/*
 * Checks how TerminalLog turns the game's colour-tagged messages into terminal lines. Render is
 * tested directly, with and without colour; the other tests log to a StringWriter and compare the
 * lines it received, including which repeats are dropped.
 */
using Velmora.Desktop.Hosting;

namespace Velmora.Desktop.Tests.Hosting;

public class TerminalLogTests
{
    /// <summary>
    /// With colour on, the tag's hexadecimal pairs become decimal: FA is 250, A1 is 161 and 11 is
    /// 17.
    /// </summary>
    private const string Line = "<color=#FAA111>------------HTTP------------Tag:HttpClient>>>>>ok</color> done";

    [Theory]
    [InlineData(false, "------------HTTP------------Tag:HttpClient>>>>>ok done")]
    [InlineData(true, "\e[38;2;250;161;17m------------HTTP------------Tag:HttpClient>>>>>ok\e[0m done")]
    public void ColourTagsBecomeTerminalColoursOrPlainText(bool colour, string expected) =>
        Assert.Equal(expected, TerminalLog.Render(Line, colour));

    [Fact]
    public void EveryLineGoesToTheOneWriterWithItsChannel()
    {
        var output = new StringWriter();
        var log = new TerminalLog(output, colour: false);

        log.Info(Line);
        log.Warning("slow <color=#FF0000>disk</color>");
        log.Error("gone");

        Assert.Equal(["------------HTTP------------Tag:HttpClient>>>>>ok done", "warning: slow disk", "error: gone"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(false, new[] { "seen", "other", "warning: slow", "warning: slow" })]
    [InlineData(true, new[] { "seen", "seen", "other", "seen", "warning: slow", "warning: slow" })]
    public void AnInformationLineSaidBeforeIsSaidAgainOnlyWithTheDebugLinesOn(bool debug, string[] expected)
    {
        var output = new StringWriter();
        var log = new TerminalLog(output, colour: false) { Debug = debug };

        log.Info("seen");
        log.Info("seen");
        log.Info("other");
        // "other" came between, so this repeat is dropped only if the log remembers more than the
        // last line. Warnings are written again either way.
        log.Info("seen");
        log.Warning("slow");
        log.Warning("slow");

        Assert.Equal(expected, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
