using System.Collections;
using Velmora.Engine;
using Xunit;

namespace Velmora.Desktop.Tests;

public class HeadlessRunTests
{
    private sealed class Policy(bool halts) : IPendingWorkPolicy
    {
        public bool HaltsForPendingWork => halts;
    }

    // Waits for real work that takes 200 ms of wall time, then notes the game time and quits.
    private sealed class Waiter : Component
    {
        public double ResumedAt = -1;

        protected override void Start() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            double started = World.Time;
            yield return Task.Delay(200);
            ResumedAt = World.Time - started;
            World.RequestQuit();
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void GameTimeStandsStillForRealWorkOnlyWhileThePolicySaysSo(bool? halts, bool stood)
    {
        Waiter? waiter = null;
        var options = new WorldOptions { Log = new ConsoleLog(), Prefs = PreferenceStore.InMemory() };
        int code = HeadlessRun.Run(options, w => waiter = new Node(w, "waiter").AddComponent<Waiter>(), null, TextWriter.Null,
            halts is { } h ? new Policy(h) : null);

        Assert.Equal(0, code);
        // Standing still, the answer comes a frame or two later in game time; running on, 200 ms
        // of wall time are thousands of headless frames.
        if (stood) Assert.InRange(waiter!.ResumedAt, 0, 0.05);
        else Assert.True(waiter!.ResumedAt > 1, $"resumed after {waiter.ResumedAt} s of game time");
    }
}
