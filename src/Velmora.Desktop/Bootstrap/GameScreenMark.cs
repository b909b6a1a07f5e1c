using Velmora.Desktop.Window;
using Velmora.Engine.Core;
using Velmora.Game.Frame;
using Velmora.Game.Screens;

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
