using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using RL = Raylib_cs;

namespace Velmora.Desktop.Window;

/// <summary>
/// Turns the window's mouse and keyboard into the world's raw input: the mouse buttons are the
/// pointer (positions flipped to origin bottom-left, y up); every move is passed on, a drag while a
/// button is held, a hover otherwise.
/// Every press and release the window received is passed on in order, however short: from the
/// window's event callbacks (<see cref="WindowEvents"/>) where they can be reached, else from the
/// key queue and the per-frame button edges.
/// </summary>
public sealed class RaylibInput
{
    // The game's key of each raylib key code (Key.None: a key the game gives no meaning, Key.Other).
    private static readonly Key[] Keys = KeyTable(
        (RL.KeyboardKey.Left, Key.Left), (RL.KeyboardKey.Right, Key.Right),
        (RL.KeyboardKey.Up, Key.Up), (RL.KeyboardKey.Down, Key.Down),
        (RL.KeyboardKey.A, Key.A), (RL.KeyboardKey.D, Key.D), (RL.KeyboardKey.S, Key.S), (RL.KeyboardKey.W, Key.W),
        (RL.KeyboardKey.P, Key.P), (RL.KeyboardKey.Tab, Key.Tab),
        (RL.KeyboardKey.LeftShift, Key.Shift), (RL.KeyboardKey.RightShift, Key.Shift),
        (RL.KeyboardKey.Space, Key.Space), (RL.KeyboardKey.Enter, Key.Enter), (RL.KeyboardKey.KpEnter, Key.Enter),
        (RL.KeyboardKey.Escape, Key.Escape), (RL.KeyboardKey.F11, Key.F11));

    private static readonly (RL.MouseButton Raylib, PointerButton Game)[] Buttons =
    [
        (RL.MouseButton.Left, PointerButton.Left), (RL.MouseButton.Right, PointerButton.Right),
    ];

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Set to <c>1</c> to print each press and release passed to the world on the standard output (for the release checks, which count them).</summary>
    public const string InputMarkVariable = "VELMORA_INPUT_MARK";

    private readonly bool[] mKeysDown = new bool[KeyCount];
    private readonly bool[] mButtonsDown = new bool[Buttons.Length];
    private Vector2 mLast;

    private readonly TextWriter? mMark;

    /// <param name="events">Whether the window's event callbacks are installed (<see cref="WindowEvents.TryInstall"/>).</param>
    /// <param name="mark">Where each press and release is printed; by default the standard output when <see cref="InputMarkVariable"/> is 1.</param>
    public RaylibInput(bool events, TextWriter? mark = null)
    {
        UsesEvents = events;
        mMark = mark ?? (Environment.GetEnvironmentVariable(InputMarkVariable) == "1" ? Console.Out : null);
    }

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
        if (at != mLast) input.PointerMove(at);
        mLast = at;
    }

    private void ReadEvents(InputSystem input)
    {
        foreach (var e in WindowEvents.Take())
        {
            if (e.IsKey)
            {
                Send(input, KeyOf(e.Code), e.Action == WindowEvents.Press);
                continue;
            }
            int b = ButtonOf(e.Code);
            if (b < 0 || mButtonsDown[b] == (e.Action == WindowEvents.Press)) continue;
            SendButton(input, b, e.Action == WindowEvents.Press, e.At);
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
            if (RL.Raylib.IsMouseButtonPressed(Buttons[b].Raylib) && !mButtonsDown[b]) SendButton(input, b, true, at);
        }
        if (at != mLast) input.PointerMove(at);
        mLast = at;
        for (int b = 0; b < Buttons.Length; b++)
        {
            if (mButtonsDown[b] && !RL.Raylib.IsMouseButtonDown(Buttons[b].Raylib)) SendButton(input, b, false, at);
        }

        var pressed = new List<int>();
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed()) pressed.Add(k);
        for (int i = 0; i < pressed.Count; i++)
        {
            var key = KeyOf(pressed[i]);
            if (mKeysDown[(int)key]) Send(input, key, false);
            Send(input, key, true);
            bool pressedAgain = pressed.IndexOf(pressed[i], i + 1) >= 0;
            if (pressedAgain || !RL.Raylib.IsKeyDown((RL.KeyboardKey)pressed[i])) Send(input, key, false);
        }
        for (int code = 0; code < Keys.Length; code++)
            if (Keys[code] != Key.None && mKeysDown[(int)Keys[code]] && RL.Raylib.IsKeyReleased((RL.KeyboardKey)code)) Send(input, Keys[code], false);
    }

    private void SendButton(InputSystem input, int b, bool down, Vector2 at)
    {
        mButtonsDown[b] = down;
        if (down) input.PointerDown(at, Buttons[b].Game);
        else input.PointerUp(at, Buttons[b].Game);
        mMark?.WriteLine(FormattableString.Invariant($"velmora: input {Buttons[b].Game} {(down ? "down" : "up")} {at.X:0} {at.Y:0}"));
    }

    private void Send(InputSystem input, Key key, bool down)
    {
        if (down)
        {
            mKeysDown[(int)key] = true;
            if (key == Key.F11) FullScreenAsked = true;
            input.KeyDown(key);
            mMark?.WriteLine($"velmora: input key {key} down");
        }
        else if (mKeysDown[(int)key])
        {
            mKeysDown[(int)key] = false;
            input.KeyUp(key);
            mMark?.WriteLine($"velmora: input key {key} up");
        }
    }

    private static int ButtonOf(int code)
    {
        for (int b = 0; b < Buttons.Length; b++)
            if ((int)Buttons[b].Raylib == code) return b;
        return -1;
    }

    private static Key KeyOf(int code) => code >= 0 && code < Keys.Length && Keys[code] != Key.None ? Keys[code] : Key.Other;

    private static Key[] KeyTable(params (RL.KeyboardKey Raylib, Key Game)[] pairs)
    {
        int size = 0;
        foreach (var (raylib, _) in pairs) size = Math.Max(size, (int)raylib + 1);
        var table = new Key[size];
        foreach (var (raylib, game) in pairs) table[(int)raylib] = game;
        return table;
    }
}
