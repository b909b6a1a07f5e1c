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

namespace Velmora.Game.Board;

/// <summary>
/// Keeps the board's guide line under the column the pointer aims at (<see cref="GamePanel.aimedColumn"/>):
/// the hovered or pressed column on a desktop, else the falling block's. A column the block may not
/// enter is shown red, so a click there is no surprise.
/// </summary>
public sealed class AimGuide : Component
{
    /// <summary>The guide's tint over a column the falling block may not enter.</summary>
    public static readonly Color Refused = new(235, 70, 60, 255);

    private Image? mImage;

    protected override void Update(float deltaTime)
    {
        var board = GetComponent<GamePanel>();
        var guide = board?.mGuideLine;
        if (board == null || guide == null) return;
        mImage ??= guide.GetComponent<Image>();
        int column = board.aimedColumn;
        guide.LocalPosition = new Vector3(GamePanel.initX[column], 0, guide.LocalPosition.Z);
        if (mImage != null) mImage.Color = column == board.mCurrentIndex || board.mayEnter(column) ? Color.White : Refused;
    }
}
