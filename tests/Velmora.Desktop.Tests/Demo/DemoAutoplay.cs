/*
 * Runs one routine from Start that clicks through DemoScreen.Press, so each round takes the
 * button's own listener, and then asks the world to quit.
 */
using System.Collections;
using Velmora.Engine.Core;
using Velmora.Engine.Routines;

namespace Velmora.Desktop.Tests.Demo;

/// <summary>Plays the demonstration by itself (--autoplay N): N clicks, then quits.</summary>
public sealed class DemoAutoplay : Component
{
    private readonly DemoScreen mScreen;
    private readonly int mRounds;

    public DemoAutoplay(DemoScreen screen, int rounds)
    {
        mScreen = screen;
        mRounds = rounds;
    }

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        for (int i = 0; i < mRounds; i++)
        {
            yield return Wait.Seconds(0.4);
            mScreen.Press();
        }
        // The last click's pulse takes 0.08 + 0.16 = 0.24 s, so it ends within this wait.
        yield return Wait.Seconds(0.5);
        World.RequestQuit();
    }
}
