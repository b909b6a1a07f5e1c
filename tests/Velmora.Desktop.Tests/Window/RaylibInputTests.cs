using System.Numerics;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;
using Velmora.Engine.Hosting;
using RL = Raylib_cs;

namespace Velmora.Desktop.Tests.Window;

/// <summary>The window's press queue as the world receives it: what the callbacks or the window's messages queued in one frame.</summary>
[Collection(ProcessWide.Name)]
public class RaylibInputTests
{
    private static WindowEvents.Event Button(int action, float x, float y) => new(false, (int)RL.MouseButton.Left, action, new Vector2(x, y));
    private static WindowEvents.Event Key(RL.KeyboardKey key, int action) => new(true, (int)key, action, default);

    [Fact]
    public void EveryPressAndReleaseOfAFrameIsPassedOnInOrderAndNoneTwice()
    {
        var host = new HeadlessHost();
        WindowEvents.Take();
        // Within one frame: a release whose press the game never had, two instant clicks (the second
        // one's press repeated), two instant taps of Down and a key the game has no name for.
        foreach (var e in new[]
        {
            Button(WindowEvents.Release, 1, 1),
            Button(WindowEvents.Press, 42, 910), Button(WindowEvents.Release, 42, 910),
            Button(WindowEvents.Press, 42, 910), Button(WindowEvents.Press, 42, 910), Button(WindowEvents.Release, 43, 911),
            Key(RL.KeyboardKey.Down, WindowEvents.Press), Key(RL.KeyboardKey.Down, WindowEvents.Release),
            Key(RL.KeyboardKey.Down, WindowEvents.Press), Key(RL.KeyboardKey.Down, WindowEvents.Release),
            new WindowEvents.Event(true, -1, WindowEvents.Press, default),
        })
            WindowEvents.Add(e);
        var marks = new StringWriter();

        new RaylibInput(events: true, marks).Read(host.World);
        host.World.Tick(1 / 60f);

        Assert.Equal(
        [
            "velmora: input Left down 42 910", "velmora: input Left up 42 910",
            "velmora: input Left down 42 910", "velmora: input Left up 43 911",
            "velmora: input key Down down", "velmora: input key Down up",
            "velmora: input key Down down", "velmora: input key Down up",
            "velmora: input key Other down",
        ], marks.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, host.World.Input.Presses(Velmora.Engine.Input.Key.Down));
        Assert.True(WindowEvents.Take().IsEmpty, "a frame's events are taken once");
    }
}
