using System.Numerics;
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
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;

namespace Velmora.Game.UI;

/// <summary>Gives a button its press feel: it sinks a little while held and springs back when let go.</summary>
public sealed class PressEffect : Component
{
    private Button? mButton;
    private float mScale = 1;

    protected override void Update(float deltaTime)
    {
        mButton ??= Node.GetComponent<Button>();
        if (mButton == null) return;
        float target = mButton.IsPressed ? 0.93f : 1f;
        if (mScale == target) return;
        // Ease towards the target: quick to press, a touch slower to release.
        float rate = mButton.IsPressed ? 30f : 18f;
        mScale += (target - mScale) * Math.Min(1f, rate * deltaTime);
        if (Math.Abs(mScale - target) < 0.001f) mScale = target;
        Node.LocalScale = new Vector3(mScale, mScale, 1);
    }
}
