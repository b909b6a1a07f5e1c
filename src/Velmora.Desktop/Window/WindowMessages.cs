using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Velmora.Desktop.Window;

/// <summary>
/// On Windows, the window's own messages: raylib's library there exports none of its window
/// library's entries, so the press queue of <see cref="WindowEvents"/> is fed by a window procedure
/// of ours set in front of the window library's. It sees each button and key message as the system
/// delivers it (during raylib's poll, on the window's thread) and passes every message on unchanged.
/// </summary>
public static unsafe partial class WindowMessages
{
    private const int WindowProcedureIndex = -4; // GWLP_WNDPROC

    private const uint KeyDown = 0x0100, KeyUp = 0x0101, SysKeyDown = 0x0104, SysKeyUp = 0x0105;
    private const uint LeftDown = 0x0201, LeftUp = 0x0202, RightDown = 0x0204, RightUp = 0x0205, MiddleDown = 0x0207, MiddleUp = 0x0208;

    // Bit 30 of a key message: the key was already down, so this one is the keyboard's repeat.
    private const long WasDown = 1L << 30;

    private static nint sPrevious;

    /// <summary>Sets the window procedure on raylib's open window (its thread); false where there is no such window.</summary>
    public static bool TryInstall()
    {
        if (!OperatingSystem.IsWindows() || sPrevious != 0) return sPrevious != 0;
        nint window = (nint)RL.Raylib.GetWindowHandle();
        if (window == 0) return false;
        var procedure = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&WindowProcedure;
        sPrevious = SetWindowLongPtrW(window, WindowProcedureIndex, procedure);
        return sPrevious != 0;
    }

    /// <summary>
    /// The press or release a message stands for, or null for any other message and for a held key's
    /// repeats. Positions come in client pixels (origin top-left, y down), as raylib reads the pointer,
    /// and go out in screen space (origin bottom-left, y up); key codes go out as raylib's.
    /// </summary>
    public static WindowEvents.Event? Decode(uint message, nuint wParam, nint lParam, int screenHeight)
    {
        switch (message)
        {
            case LeftDown or LeftUp or RightDown or RightUp or MiddleDown or MiddleUp:
                int button = message is LeftDown or LeftUp ? (int)RL.MouseButton.Left : message is RightDown or RightUp ? (int)RL.MouseButton.Right : (int)RL.MouseButton.Middle;
                int action = message is LeftDown or RightDown or MiddleDown ? WindowEvents.Press : WindowEvents.Release;
                // Signed: a captured drag reports points left of or above the window as negative.
                int x = (short)(lParam & 0xFFFF), y = (short)((lParam >> 16) & 0xFFFF);
                return new WindowEvents.Event(false, button, action, new Vector2(x, screenHeight - y));
            case KeyDown or SysKeyDown:
                if ((lParam & WasDown) != 0) return null;
                return new WindowEvents.Event(true, KeyCode((int)wParam, lParam), WindowEvents.Press, default);
            case KeyUp or SysKeyUp:
                return new WindowEvents.Event(true, KeyCode((int)wParam, lParam), WindowEvents.Release, default);
            default:
                return null;
        }
    }

    /// <summary>Raylib's code of a virtual key, or -1 for one the game has no name for (it still counts as a key).</summary>
    public static int KeyCode(int virtualKey, nint lParam = 0) => virtualKey switch
    {
        >= 0x30 and <= 0x39 or >= 0x41 and <= 0x5A => virtualKey, // digits and letters share their codes
        0x20 => (int)RL.KeyboardKey.Space,
        0x0D => (int)RL.KeyboardKey.Enter,
        0x1B => (int)RL.KeyboardKey.Escape,
        0x09 => (int)RL.KeyboardKey.Tab,
        0x08 => (int)RL.KeyboardKey.Backspace,
        0x25 => (int)RL.KeyboardKey.Left,
        0x26 => (int)RL.KeyboardKey.Up,
        0x27 => (int)RL.KeyboardKey.Right,
        0x28 => (int)RL.KeyboardKey.Down,
        // The plain shift message tells the sides apart by the scan code (0x36 is the right one).
        0x10 => ((lParam >> 16) & 0xFF) == 0x36 ? (int)RL.KeyboardKey.RightShift : (int)RL.KeyboardKey.LeftShift,
        0xA0 => (int)RL.KeyboardKey.LeftShift,
        0xA1 => (int)RL.KeyboardKey.RightShift,
        >= 0x70 and <= 0x7B => (int)RL.KeyboardKey.F1 + virtualKey - 0x70,
        _ => -1,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProcedure(nint window, uint message, nuint wParam, nint lParam)
    {
        if (message is >= KeyDown and <= SysKeyUp or >= LeftDown and <= MiddleUp
            && Decode(message, wParam, lParam, RL.Raylib.GetScreenHeight()) is { } e)
            WindowEvents.Add(e);
        return CallWindowProcW(sPrevious, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
