
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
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
using Velmora.Game.UI;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// For the start-up benchmark (<see cref="DesktopWindow.FirstFrameVariable"/>): prints <see cref="Mark"/>
/// once the frame after the game screen opened has begun, that is once the game screen has been drawn.
/// </summary>
public sealed class GameScreenMark : Component
{
    public const string Mark = "velmora: game screen drawn";

    private bool mOpen;

    protected override void Update(float deltaTime)
    {
        if (mOpen)
        {
            Console.Out.WriteLine(Mark);
            Console.Out.Flush();
            Enabled = false;
            return;
        }
        mOpen = UIManager.Instance.TopView is GameScenes;
    }
}
