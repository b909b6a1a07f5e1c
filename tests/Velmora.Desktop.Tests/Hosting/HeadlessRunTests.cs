using System.Collections;
using Velmora.Desktop.Hosting;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Desktop.Tests.Hosting;

public class HeadlessRunTests
{
    private sealed class Policy(bool halts) : IPendingWorkPolicy
    {
        public bool HaltsForPendingWork => halts;
    }

    // Waits for real work, then notes the game time and quits. The work ends on another thread
    // when the frames stand still for it, or once two seconds of game time have passed when they run on.
    private sealed class Waiter(bool standsStill) : Component
    {
        private readonly TaskCompletionSource mWork = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public double ResumedAt = -1;

        protected override void Start()
        {
            if (standsStill) _ = Task.Run(async () => { await Task.Delay(100); mWork.SetResult(); });
            StartRoutine(Wait());
        }

        protected override void Update(float deltaTime)
        {
            if (!standsStill && World.Time >= 2) mWork.TrySetResult();
        }

        private IEnumerator Wait()
        {
            double started = World.Time;
            yield return mWork.Task;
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
        int code = HeadlessRun.Run(options, w => waiter = (Waiter)new Node(w, "waiter").AddComponent(new Waiter(stood)), null, TextWriter.Null,
            halts is { } h ? new Policy(h) : null);

        Assert.Equal(0, code);
        // Standing still, the answer comes a frame or two later in game time, however long it took;
        // running on, the frames went on until the work ended.
        if (stood) Assert.InRange(waiter!.ResumedAt, 0, 0.05);
        else Assert.True(waiter!.ResumedAt > 1, $"resumed after {waiter.ResumedAt} s of game time");
    }
}
