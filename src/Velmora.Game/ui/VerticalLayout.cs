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

/// <summary>Stacks the active children of its node from the top down, a fixed step apart.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; } = 180;
    public float Top { get; set; }

    protected override void Update(float deltaTime)
    {
        float y = Top;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.LocalPosition.Y != y || child.LocalPosition.X != 0) child.LocalPosition = new Vector3(0, y, 0);
            y -= Spacing;
        }
    }
}
