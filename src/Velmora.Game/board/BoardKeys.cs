using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Keyboard play on the desktop: Left/Right (A/D) steer the falling block one column, by the same
/// path as a drag; Down and Space drop it as a tap does. Keys are ignored while a panel is open.
/// </summary>
public sealed class BoardKeys : Component
{
    protected override void Update(float deltaTime)
    {
        var board = GetComponent<GamePanel>();
        if (board == null || UIManager.Instance.TopView?.GetLayerType() == LayerType.PANEL) return;
        var input = World.Input;
        if (input.WasPressed(Key.Left) || input.WasPressed(Key.A)) board.steerBy(-1);
        else if (input.WasPressed(Key.Right) || input.WasPressed(Key.D)) board.steerBy(1);
        if (input.WasPressed(Key.Down) || input.WasPressed(Key.Space)) board.dropCurrent();
    }
}
