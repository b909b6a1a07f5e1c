/*
 * Registers the sound switch's knob: a pale disc over a translucent dark one set 4 units lower,
 * which shows as its shadow.
 */
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>The knob of the sound switch.</summary>
public static class SwitchArt
{
    public const string Knob = "ui/switch_knob";

    public static void Register(ResourceRegistry r) =>
        Painter.Register(r, Knob, 96, 96, c =>
        {
            Painter.Disc(c, 48, 52, 42, new Color(60, 30, 10, 70));
            Painter.Disc(c, 48, 48, 42, Palette.Rice, Palette.Counter);
        });
}
