using System.Numerics;
using Velmora.Engine;
using RL = Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the world's raw input: the mouse buttons are the
/// pointer (positions flipped to origin bottom-left, y up), moves count while a button is held.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (RL.KeyboardKey Raylib, Key Game)[] Keys =
    [
        (RL.KeyboardKey.Left, Key.Left), (RL.KeyboardKey.Right, Key.Right),
        (RL.KeyboardKey.Up, Key.Up), (RL.KeyboardKey.Down, Key.Down),
        (RL.KeyboardKey.A, Key.A), (RL.KeyboardKey.D, Key.D), (RL.KeyboardKey.S, Key.S), (RL.KeyboardKey.W, Key.W),
        (RL.KeyboardKey.Space, Key.Space), (RL.KeyboardKey.Enter, Key.Enter), (RL.KeyboardKey.KpEnter, Key.Enter),
        (RL.KeyboardKey.Escape, Key.Escape), (RL.KeyboardKey.F11, Key.F11),
    ];

    private static readonly (RL.MouseButton Raylib, PointerButton Game)[] Buttons =
    [
        (RL.MouseButton.Left, PointerButton.Left), (RL.MouseButton.Right, PointerButton.Right),
    ];

    private Vector2 mLast;

    /// <summary>Queues this frame's events; the world handles them in its next tick.</summary>
    public void Read(World world)
    {
        var input = world.Input;
        var mouse = RL.Raylib.GetMousePosition();
        var at = new Vector2(mouse.X, RL.Raylib.GetScreenHeight() - mouse.Y);
        bool held = false;
        foreach (var (raylib, game) in Buttons)
        {
            if (RL.Raylib.IsMouseButtonPressed(raylib)) input.PointerDown(at, game);
            held |= RL.Raylib.IsMouseButtonDown(raylib);
        }
        if (held && at != mLast) input.PointerMove(at);
        foreach (var (raylib, game) in Buttons)
            if (RL.Raylib.IsMouseButtonReleased(raylib)) input.PointerUp(at, game);
        mLast = at;

        foreach (var (raylib, game) in Keys)
        {
            if (RL.Raylib.IsKeyPressed(raylib)) input.KeyDown(game);
            if (RL.Raylib.IsKeyReleased(raylib)) input.KeyUp(game);
        }
    }
}
