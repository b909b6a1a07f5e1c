using System.Collections;
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.Bootstrap;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.EndToEnd;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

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
        yield return Wait.Seconds(0.5);
        World.RequestQuit();
    }
}
