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

/// <summary>Bobs its node gently up and down around where it was placed.</summary>
public sealed class Bob : Component
{
    private float mBaseY;
    private float mTime;

    public float Amplitude { get; set; } = 14;
    public float Period { get; set; } = 1.6f;
    public float Phase { get; set; }

    protected override void Start() => mBaseY = Node.LocalPosition.Y;

    protected override void Update(float deltaTime)
    {
        mTime += deltaTime;
        float y = mBaseY + Amplitude * MathF.Sin((mTime / Period + Phase) * MathF.Tau);
        Node.LocalPosition = Node.LocalPosition with { Y = y };
    }
}
