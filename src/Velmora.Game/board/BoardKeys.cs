using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

/// <summary>
/// Keyboard play on the desktop: Left/Right (A/D) steer the falling block one column, by the same
/// path as a drag; Down and Space drop it as a tap does (Space only while no button has the keyboard's
/// focus: then it presses that button). Every press counts, two in one frame
/// steer two columns. Keys are ignored while the board waits (a panel, an advert or a card over it).
/// </summary>
public sealed class BoardKeys : Component
{
    protected override void Update(float deltaTime)
    {
        var board = GetComponent<GamePanel>();
        if (board == null || board.isHeld) return;
        var input = World.Input;
        int steps = input.Presses(Key.Right) + input.Presses(Key.D) - input.Presses(Key.Left) - input.Presses(Key.A);
        for (int i = 0; i < Math.Abs(steps); i++) board.steerBy(Math.Sign(steps));
        if (input.WasPressed(Key.Down) || (input.WasPressed(Key.Space) && !PanelKeys.HasFocus(World))) board.dropCurrent();
    }
}
