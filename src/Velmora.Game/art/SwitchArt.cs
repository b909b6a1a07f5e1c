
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
using Velmora.Game.UI;

namespace Velmora.Game.Art;

/// <summary>The knob of the sound switch.</summary>
public static class SwitchArt
{
    public const string Knob = "ui/switch_knob";

    public static void Register(ResourceRegistry r) =>
        Painter.Register(r, Knob, 96, 96, c =>
        {
            Painter.Disc(c, 48, 52, 42, new Color(60, 30, 10, 70));
            Painter.Disc(c, 48, 48, 42, Palette.Rice, Palette.Counter);
        });
}
