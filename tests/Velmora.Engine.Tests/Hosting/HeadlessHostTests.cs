/*
 * Checks how the headless host turns seconds and conditions into whole frames, and that it passes
 * the given options on to its world. Frames are counted from wherever the host stands, and time
 * comes from a virtual clock.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Hosting;

/// <summary>The headless host: fixed frames on a virtual clock, run by count, by time or to a condition.</summary>
public class HeadlessHostTests
{
    /// <summary>
    /// As floats, 1f / 60 and 0.1f lie slightly above the true fractions, so 14 s comes to just
    /// under 840 frames and 0.3 s to just under 3. Rounding down would lose a frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 14.0, 840)]
    [InlineData(1f / 60, 0.5, 30)]
    [InlineData(0.25f, 1.0, 4)]
    [InlineData(0.1f, 0.3, 3)]
    public void RunSecondsRunsTheFramesOfThatMuchGameTime(float frameSeconds, double seconds, int frames)
    {
        var host = new HeadlessHost { FrameSeconds = frameSeconds };
        host.Step(3);

        host.RunSeconds(seconds);

        Assert.Equal(3 + frames, host.World.FrameCount);
    }

    [Fact]
    public void RunUntilStopsAtTheFrameTheConditionHoldsOrGivesUpAtTheLimit()
    {
        var host = new HeadlessHost();

        Assert.True(host.RunUntil(() => host.World.FrameCount == 45));
        Assert.Equal(45, host.World.FrameCount);
        Assert.False(host.RunUntil(() => false, maxSeconds: 1));
        // The limit of 1 s adds 60 frames to the 45 already run.
        Assert.Equal(105, host.World.FrameCount);
    }

    [Fact]
    public void TheHostKeepsTheGivenServicesAndRunsOnAVirtualClock()
    {
        var log = new MemoryLog();
        var prefs = PreferenceStore.InMemory();
        var first = new HeadlessHost(new WorldOptions { Log = log, Prefs = prefs, Seed = 9, ScreenWidth = 540, ScreenHeight = 960 });
        var second = new HeadlessHost(new WorldOptions { Seed = 9 });

        Assert.Same(log, first.World.Log);
        Assert.Same(prefs, first.World.Prefs);
        // 540 by 960 is half the reference screen in both directions.
        Assert.Equal(0.5f, first.World.Camera.Scale);
        Assert.Equal(HeadlessHost.DefaultFrame, first.FrameSeconds);
        Assert.True(first.World.Clock.IsVirtual);
        // Two hosts made one after the other start at the same moment, so the start does not
        // follow the real time.
        Assert.Equal(first.World.Clock.Now, second.World.Clock.Now);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => first.World.Random.Range(0, 1000)),
            Enumerable.Range(0, 20).Select(_ => second.World.Random.Range(0, 1000)));
        // The world made last is the current one.
        Assert.Same(second.World, World.Current);
    }
}
