using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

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
