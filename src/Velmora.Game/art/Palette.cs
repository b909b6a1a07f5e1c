/*
 * Holds the shared colours as read-only values, set once when the class is initialised. The
 * painting classes take them as they are or pass them through Painter.Shade for lighter and darker
 * tones, so changing one entry shifts every gradient and tint derived from it.
 */
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>The warm sushi-bar palette every screen draws from.</summary>
public static class Palette
{
    public static readonly Color RicePaper = Color.FromHex("#FBF1E3");
    public static readonly Color Counter = Color.FromHex("#F3DDC0");
    public static readonly Color Wood = Color.FromHex("#C98A55");
    public static readonly Color WoodDark = Color.FromHex("#8C5A3A");
    public static readonly Color Soy = Color.FromHex("#5A3424");
    public static readonly Color Nori = Color.FromHex("#2F3B35");
    public static readonly Color Rice = Color.FromHex("#FFF9F0");
    public static readonly Color Salmon = Color.FromHex("#F2875F");
    public static readonly Color Tuna = Color.FromHex("#D94A5A");
    public static readonly Color Egg = Color.FromHex("#F7C948");
    public static readonly Color Wasabi = Color.FromHex("#8FC46A");
    public static readonly Color Cucumber = Color.FromHex("#4E9E74");
    public static readonly Color Ginger = Color.FromHex("#F6B3AE");
    public static readonly Color Gold = Color.FromHex("#FFBA42");
    public static readonly Color PacketRed = Color.FromHex("#E2453C");
    /// <summary>
    /// Pairs with PacketRed as the dark end of the gradients on the packets and the red button.
    /// </summary>
    public static readonly Color PacketDark = Color.FromHex("#B32D2A");
    public static readonly Color Ink = Color.FromHex("#4A2C1F");
    public static readonly Color InkSoft = Color.FromHex("#7A5646");
    /// <summary>
    /// The fourth number is alpha: 150 of 255, about 59 per cent opaque.
    /// </summary>
    public static readonly Color Shadow = new(40, 20, 10, 150);
}
