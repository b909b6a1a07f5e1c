using System.Numerics;
using Velmora.Engine;
using RL = Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the world's raw input: the mouse buttons are the
/// pointer (positions flipped to origin bottom-left, y up), moves count while a button is held.
/// Every press and release the window received is passed on in order, however short: from the
/// window's event callbacks (<see cref="WindowEvents"/>) where they can be reached, else from the
/// key queue and the per-frame button edges.
/// </summary>
public sealed class RaylibInput
{
    private static readonly Dictionary<int, Key> Keys = new()
    {
        [(int)RL.KeyboardKey.Left] = Key.Left, [(int)RL.KeyboardKey.Right] = Key.Right,
        [(int)RL.KeyboardKey.Up] = Key.Up, [(int)RL.KeyboardKey.Down] = Key.Down,
        [(int)RL.KeyboardKey.A] = Key.A, [(int)RL.KeyboardKey.D] = Key.D, [(int)RL.KeyboardKey.S] = Key.S, [(int)RL.KeyboardKey.W] = Key.W,
        [(int)RL.KeyboardKey.P] = Key.P, [(int)RL.KeyboardKey.Tab] = Key.Tab,
        [(int)RL.KeyboardKey.LeftShift] = Key.Shift, [(int)RL.KeyboardKey.RightShift] = Key.Shift,
        [(int)RL.KeyboardKey.Space] = Key.Space, [(int)RL.KeyboardKey.Enter] = Key.Enter, [(int)RL.KeyboardKey.KpEnter] = Key.Enter,
        [(int)RL.KeyboardKey.Escape] = Key.Escape, [(int)RL.KeyboardKey.F11] = Key.F11,
    };

    private static readonly (RL.MouseButton Raylib, PointerButton Game)[] Buttons =
    [
        (RL.MouseButton.Left, PointerButton.Left), (RL.MouseButton.Right, PointerButton.Right),
    ];

    private readonly List<WindowEvents.Event> mEvents = new();
    private readonly HashSet<Key> mKeysDown = new();
    private readonly bool[] mButtonsDown = new bool[Buttons.Length];
    private Vector2 mLast;

    /// <param name="events">Whether the window's event callbacks are installed (<see cref="WindowEvents.TryInstall"/>).</param>
    public RaylibInput(bool events) => UsesEvents = events;

    public bool UsesEvents { get; }

    /// <summary>F11 went down since the last read: the window switches full screen.</summary>
    public bool FullScreenAsked { get; private set; }

    /// <summary>Queues this frame's events; the world handles them in its next tick.</summary>
    public void Read(World world)
    {
        FullScreenAsked = false;
        var input = world.Input;
        if (UsesEvents) ReadEvents(input);
        else ReadEdges(input);
        var at = WindowEvents.PointerNow();
        if (mButtonsDown.Any(d => d) && at != mLast) input.PointerMove(at);
        mLast = at;
    }

    private void ReadEvents(InputSystem input)
    {
        mEvents.Clear();
        WindowEvents.Drain(mEvents);
        foreach (var e in mEvents)
        {
            if (e.IsKey)
            {
                Send(input, KeyOf(e.Code), e.Action == WindowEvents.Press);
                continue;
            }
            int b = Array.FindIndex(Buttons, x => (int)x.Raylib == e.Code);
            if (b < 0 || mButtonsDown[b] == (e.Action == WindowEvents.Press)) continue;
            mButtonsDown[b] = e.Action == WindowEvents.Press;
            if (mButtonsDown[b]) input.PointerDown(e.At, Buttons[b].Game);
            else input.PointerUp(e.At, Buttons[b].Game);
            mLast = e.At;
        }
    }

    // Without the callbacks: each key press is in raylib's queue, and a key pressed again or no
    // longer down was released after it; a button pressed and released within one frame is lost.
    private void ReadEdges(InputSystem input)
    {
        var at = WindowEvents.PointerNow();
        for (int b = 0; b < Buttons.Length; b++)
        {
            if (RL.Raylib.IsMouseButtonPressed(Buttons[b].Raylib) && !mButtonsDown[b])
            {
                mButtonsDown[b] = true;
                input.PointerDown(at, Buttons[b].Game);
            }
        }
        if (mButtonsDown.Any(d => d) && at != mLast) input.PointerMove(at);
        mLast = at;
        for (int b = 0; b < Buttons.Length; b++)
        {
            if (mButtonsDown[b] && !RL.Raylib.IsMouseButtonDown(Buttons[b].Raylib))
            {
                mButtonsDown[b] = false;
                input.PointerUp(at, Buttons[b].Game);
            }
        }

        var pressed = new List<int>();
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed()) pressed.Add(k);
        for (int i = 0; i < pressed.Count; i++)
        {
            var key = KeyOf(pressed[i]);
            if (mKeysDown.Contains(key)) Send(input, key, false);
            Send(input, key, true);
            bool pressedAgain = pressed.IndexOf(pressed[i], i + 1) >= 0;
            if (pressedAgain || !RL.Raylib.IsKeyDown((RL.KeyboardKey)pressed[i])) Send(input, key, false);
        }
        foreach (var (code, key) in Keys)
            if (mKeysDown.Contains(key) && RL.Raylib.IsKeyReleased((RL.KeyboardKey)code)) Send(input, key, false);
    }

    private void Send(InputSystem input, Key key, bool down)
    {
        if (down)
        {
            mKeysDown.Add(key);
            if (key == Key.F11) FullScreenAsked = true;
            input.KeyDown(key);
        }
        else if (mKeysDown.Remove(key))
        {
            input.KeyUp(key);
        }
    }

    private static Key KeyOf(int code) => Keys.GetValueOrDefault(code, Key.Other);
}
