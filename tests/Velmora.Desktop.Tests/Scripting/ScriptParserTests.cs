/*
 * Feeds script text to ScriptParser.Parse and checks either the commands it returns or the
 * ScriptSyntaxException it throws. No world or runner takes part, so a failure here points at the
 * parsing alone. The good lines check verb, numbers, argument, key, text and line number, and the
 * bad ones check that the exception carries the line's number, its text and a readable reason.
 */
using Velmora.Desktop.Scripting;
using Velmora.Engine.Input;

namespace Velmora.Desktop.Tests.Scripting;

public class ScriptParserTests
{
    /// <summary>
    /// Numbers and Argument are both compared in each row, so a command has to leave the one it
    /// does not use empty rather than null. The rows also fix that verbs match in any case, that a
    /// name keeps its inner space but loses the outer ones ("Panel Close"), and that wait-for
    /// splits its last word off as the number.
    /// </summary>
    [Theory]
    [InlineData("wait 0.5", ScriptVerb.Wait, new float[] { 0.5f }, "")]
    [InlineData("tap 540 960", ScriptVerb.Tap, new float[] { 540, 960 }, "")]
    [InlineData("drag 100 200 300.5 400 1.5", ScriptVerb.Drag, new float[] { 100, 200, 300.5f, 400, 1.5f }, "")]
    [InlineData("click BtnStart", ScriptVerb.Click, new float[0], "BtnStart")]
    [InlineData("click  Panel Close ", ScriptVerb.Click, new float[0], "Panel Close")]
    [InlineData("shot out/first shot.png", ScriptVerb.Shot, new float[0], "out/first shot.png")]
    [InlineData("QUIT", ScriptVerb.Quit, new float[0], "")]
    [InlineData("see 还差 1元", ScriptVerb.See, new float[0], "还差 1元")]
    [InlineData("see-no 还差-", ScriptVerb.SeeNo, new float[0], "还差-")]
    [InlineData("wait-for BtnRain 30", ScriptVerb.WaitFor, new float[] { 30 }, "BtnRain")]
    [InlineData("still 2.5", ScriptVerb.Still, new float[] { 2.5f }, "")]
    public void EachCommandReadsItsArguments(string line, ScriptVerb verb, float[] numbers, string argument)
    {
        var command = Assert.Single(ScriptParser.Parse(line).Commands);

        Assert.Equal(verb, command.Verb);
        Assert.Equal(numbers, command.Numbers);
        Assert.Equal(argument, command.Argument);
        Assert.Equal(1, command.Line);
    }

    [Theory]
    [InlineData("key SPACE", Key.Space)]
    [InlineData("key escape", Key.Escape)]
    [InlineData("key ESC", Key.Escape)]
    [InlineData("key F11", Key.F11)]
    [InlineData("key Left", Key.Left)]
    public void KeysAreNamedInAnyCase(string line, Key key) =>
        Assert.Equal(key, Assert.Single(ScriptParser.Parse(line).Commands).Key);

    [Fact]
    public void BlankLinesAndCommentsAreSkippedButCounted()
    {
        // The lines count as 1 comment, 2 blank, 3 wait, 4 indented comment, 5 quit, with each
        // \r\n taken as one line end. Text comes back without the indent.
        var script = ScriptParser.Parse("# a demonstration\r\n\r\n  wait 1\r\n   # another note\r\nquit\r\n");

        Assert.Equal(new[] { (3, ScriptVerb.Wait), (5, ScriptVerb.Quit) }, script.Commands.Select(c => (c.Line, c.Verb)));
        Assert.Equal("wait 1", script.Commands[0].Text);
    }

    /// <summary>
    /// Some rows refuse what .NET parsing can let through: float parsing accepts "NaN", and enum
    /// parsing accepts a bare number such as "3" as a key.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command \"jump\"")]
    [InlineData("wait", "expected \"wait SECONDS\"")]
    [InlineData("wait soon", "SECONDS \"soon\" is not a number")]
    [InlineData("wait -1", "SECONDS cannot be negative")]
    [InlineData("wait NaN", "is not a number")]
    [InlineData("tap 10", "expected \"tap X Y\"")]
    [InlineData("tap 10 20 30", "expected \"tap X Y\"")]
    [InlineData("tap 1,5 20", "X \"1,5\" is not a number")]
    [InlineData("drag 0 0 10 10", "expected \"drag X1 Y1 X2 Y2 SECONDS\"")]
    [InlineData("drag 0 0 10 10 -2", "SECONDS cannot be negative")]
    [InlineData("click", "expected \"click NAME\"")]
    [InlineData("key", "expected \"key NAME\"")]
    [InlineData("key HOME", "unknown key \"HOME\"")]
    [InlineData("key 3", "unknown key \"3\"")]
    [InlineData("shot", "expected \"shot FILE\"")]
    [InlineData("quit now", "expected \"quit\"")]
    [InlineData("see", "expected \"see TEXT\"")]
    [InlineData("wait-for BtnRain", "expected \"wait-for NAME SECONDS\"")]
    [InlineData("wait-for BtnRain 0", "seconds above 0")]
    [InlineData("still", "expected \"still SECONDS\"")]
    [InlineData("still -1", "SECONDS cannot be negative")]
    public void ABadLineStopsTheScriptNamingItsNumberAndText(string bad, string reason)
    {
        // A comment, a valid command and a blank line come first, which puts the bad line at 4.
        var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse("# setup\nwait 0.1\n\n" + bad + "\nquit"));

        Assert.Equal(4, e.Line);
        Assert.Equal(bad, e.LineText);
        Assert.StartsWith($"script line 4 \"{bad}\": ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
