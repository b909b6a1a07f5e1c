/*
 * Feeds FocusTracker a sequence of window states, then compares the focus and pause callbacks a
 * component received and whether game time ran after each state. One tracker and one world serve
 * the whole sequence, because what a step causes depends on the steps before it.
 */
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Desktop.Tests.Window;

[Collection(ProcessWide.Name)]
public class FocusTrackerTests
{
    [Theory]
    // Each step: focused, minimised → what the world hears, and whether game time moves.
    [InlineData("TF TF", "", "++")]
    [InlineData("TF FF FF TF", "focus:False focus:True", "+--+")]
    [InlineData("TF FT FT TF", "focus:False pause:True pause:False focus:True", "+--+")]
    [InlineData("FF FT TF", "focus:False pause:True pause:False focus:True", "--+")]
    [InlineData("TF FT FF TF", "focus:False pause:True pause:False focus:True", "+--+")]
    public void LosingTheWindowStopsGameTimeAfterTellingTheWorldOnce(string steps, string heard, string timeRuns)
    {
        var host = new HeadlessHost();
        var listener = new Node(host.World, "Listener").AddComponent<Listener>();
        var tracker = new FocusTracker();
        var runs = "";

        foreach (var step in steps.Split(' '))
        {
            // TF is focused and not minimised, FT the reverse. A repeated state, as in TF TF, must
            // add nothing to what is heard.
            tracker.Update(host.World, step[0] == 'T', step[1] == 'T');
            runs += tracker.TimeRuns ? '+' : '-';
        }

        Assert.Equal(heard, string.Join(' ', listener.Heard));
        Assert.Equal(timeRuns, runs);
    }

    /// <summary>
    /// Keeps the callbacks in order of arrival, so a pause told before the loss of focus fails too.
    /// </summary>
    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = new();
        protected override void OnApplicationFocus(bool hasFocus) => Heard.Add($"focus:{hasFocus}");
        protected override void OnApplicationPause(bool paused) => Heard.Add($"pause:{paused}");
    }
}
