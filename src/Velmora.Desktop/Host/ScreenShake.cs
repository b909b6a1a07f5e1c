using System.Numerics;
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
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

namespace Velmora.Desktop.Host;

/// <summary>The desktop's vibration: a brief shake of the whole view, a few units each way.</summary>
public sealed class ScreenShake : Component
{
    public const float Seconds = 0.15f;
    private const float Amplitude = 7f;

    private Node? mTarget;
    private Vector3 mRest;
    private float mLeft;

    /// <summary>Shakes <paramref name="target"/> (the root canvas); a shake already running starts over.</summary>
    public void Shake(Node target)
    {
        if (mLeft <= 0)
        {
            mTarget = target;
            mRest = target.LocalPosition;
        }
        mLeft = Seconds;
    }

    public bool IsShaking => mLeft > 0;

    protected override void Update(float deltaTime)
    {
        if (mLeft <= 0 || mTarget == null) return;
        mLeft -= deltaTime;
        if (mLeft <= 0 || mTarget.IsDestroyed)
        {
            if (!mTarget.IsDestroyed) mTarget.LocalPosition = mRest;
            mLeft = 0;
            return;
        }
        float strength = mLeft / Seconds * Amplitude;
        float x = (World.Random.Value() * 2 - 1) * strength;
        float y = (World.Random.Value() * 2 - 1) * strength;
        mTarget.LocalPosition = mRest + new Vector3(x, y, 0);
    }
}
