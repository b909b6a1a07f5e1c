using System.Numerics;
using Velmora.Desktop.Window;
using RL = Raylib_cs;

namespace Velmora.Desktop.Tests.Window;

/// <summary>What the Windows window procedure makes of the system's messages: pure decoding, so it runs on any system.</summary>
public class WindowMessagesTests
{
    private const int ScreenHeight = 960;

    private static nint Point(int x, int y) => (nint)(((y & 0xFFFF) << 16) | (x & 0xFFFF));

    public static TheoryData<uint, int, int, int, int, int> Buttons => new()
    {
        // message, x, y (client pixels), button, action, screen-space y
        { 0x0201, 42, 50, (int)RL.MouseButton.Left, 1, 910 },
        { 0x0202, 42, 50, (int)RL.MouseButton.Left, 0, 910 },
        { 0x0204, 0, 0, (int)RL.MouseButton.Right, 1, 960 },
        { 0x0205, 539, 959, (int)RL.MouseButton.Right, 0, 1 },
        { 0x0207, 10, 20, (int)RL.MouseButton.Middle, 1, 940 },
        // A captured drag released left of and above the window.
        { 0x0202, -10, -5, (int)RL.MouseButton.Left, 0, 965 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void AButtonMessageIsAPressOrReleaseWhereItHappened(uint message, int x, int y, int button, int action, int screenY)
    {
        var e = WindowMessages.Decode(message, 0, Point(x, y), ScreenHeight);

        Assert.Equal(new WindowEvents.Event(false, button, action, new Vector2(x, screenY)), e);
    }

    [Theory]
    [InlineData(0x0100, 0x25, 0L, (int)RL.KeyboardKey.Left, 1)] // WM_KEYDOWN, VK_LEFT
    [InlineData(0x0101, 0x28, 0xC0000001L, (int)RL.KeyboardKey.Down, 0)] // WM_KEYUP, VK_DOWN
    [InlineData(0x0100, 0x20, 1L, (int)RL.KeyboardKey.Space, 1)]
    [InlineData(0x0100, 0x0D, 1L, (int)RL.KeyboardKey.Enter, 1)]
    [InlineData(0x0100, 0x1B, 1L, (int)RL.KeyboardKey.Escape, 1)]
    [InlineData(0x0100, 0x50, 1L, (int)RL.KeyboardKey.P, 1)]
    [InlineData(0x0100, 0x10, 0x002A0001L, (int)RL.KeyboardKey.LeftShift, 1)]
    [InlineData(0x0100, 0x10, 0x00360001L, (int)RL.KeyboardKey.RightShift, 1)]
    [InlineData(0x0104, 0x7A, 1L, (int)RL.KeyboardKey.F11, 1)] // WM_SYSKEYDOWN
    [InlineData(0x0105, 0x79, 1L, (int)RL.KeyboardKey.F10, 0)] // WM_SYSKEYUP
    [InlineData(0x0100, 0x5B, 1L, -1, 1)] // a key the game has no name for still counts
    public void AKeyMessageIsAPressOrReleaseOfRaylibsKey(uint message, int virtualKey, long lParam, int code, int action)
    {
        var e = WindowMessages.Decode(message, (nuint)virtualKey, (nint)lParam, ScreenHeight);

        Assert.Equal(new WindowEvents.Event(true, code, action, default), e);
    }

    [Theory]
    [InlineData(0x0100, 0x25, 0x40000001L)] // the keyboard's repeat of a held key
    [InlineData(0x0104, 0x41, 0x40000001L)]
    [InlineData(0x0200, 0, 0L)] // WM_MOUSEMOVE
    [InlineData(0x0203, 0, 0L)] // WM_LBUTTONDBLCLK: the class asks for none
    [InlineData(0x0102, 0x41, 1L)] // WM_CHAR
    [InlineData(0x000F, 0, 0L)] // WM_PAINT
    public void OtherMessagesAndRepeatsAreNoPress(uint message, int wParam, long lParam)
    {
        Assert.Null(WindowMessages.Decode(message, (nuint)wParam, (nint)lParam, ScreenHeight));
    }

    [Fact]
    public void EveryKeyTheGameNamesHasItsCode()
    {
        // The keys RaylibInput gives a meaning, as Windows names them.
        var named = new Dictionary<int, RL.KeyboardKey>
        {
            [0x25] = RL.KeyboardKey.Left, [0x27] = RL.KeyboardKey.Right, [0x26] = RL.KeyboardKey.Up, [0x28] = RL.KeyboardKey.Down,
            [0x41] = RL.KeyboardKey.A, [0x44] = RL.KeyboardKey.D, [0x53] = RL.KeyboardKey.S, [0x57] = RL.KeyboardKey.W,
            [0x50] = RL.KeyboardKey.P, [0x09] = RL.KeyboardKey.Tab, [0xA0] = RL.KeyboardKey.LeftShift, [0xA1] = RL.KeyboardKey.RightShift,
            [0x20] = RL.KeyboardKey.Space, [0x0D] = RL.KeyboardKey.Enter, [0x1B] = RL.KeyboardKey.Escape, [0x7A] = RL.KeyboardKey.F11,
        };

        foreach (var (virtualKey, key) in named) Assert.Equal((int)key, WindowMessages.KeyCode(virtualKey));
    }
}
