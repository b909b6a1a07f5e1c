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

/// <summary>Lines the active children of its node up in a centred row, a fixed step apart.</summary>
public sealed class HorizontalLayout : Component
{
    public float Spacing { get; set; } = 120;

    protected override void Update(float deltaTime)
    {
        int count = 0;
        foreach (var child in Node.Children) if (child.ActiveSelf) count++;
        float x = -(count - 1) * Spacing / 2;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.LocalPosition.X != x || child.LocalPosition.Y != 0) child.LocalPosition = new Vector3(x, 0, 0);
            x += Spacing;
        }
    }
}
