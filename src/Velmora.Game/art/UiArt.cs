/*
 * Registers the sprites shared by screens and panels under the path constants, which other code
 * uses to ask for them. Register pairs each path with a design size, a painting callback and, for
 * buttons, cards and bars, four slice margins that Painter stores on the sprite. Nothing is
 * painted here; the callbacks run when Painter.Render needs the image. Buttons share one painter,
 * cards and bars use Painter.Card, and most icons come from IconArt.
 */
using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>
/// The shared sprites of screens and panels: buttons, panel cards, bars and the icon set, all in the
/// palette's warm tones with rounded shapes and soft shadows.
/// </summary>
public static class UiArt
{
    public const string ButtonOrange = "ui/btn_orange";
    public const string ButtonGreen = "ui/btn_green";
    public const string ButtonRed = "ui/btn_red";
    public const string ButtonCream = "ui/btn_cream";
    public const string PanelCard = "ui/panel";
    public const string PanelHeader = "ui/panel_header";
    public const string Chip = "ui/chip";
    public const string Toast = "ui/toast";
    public const string BarBack = "ui/bar_back";
    public const string BarFill = "ui/bar_fill";
    public const string Close = "ui/close";
    public const string IconCoin = "ui/icon_coin";
    public const string IconMoney = "ui/icon_money";
    public const string IconHammer = "ui/icon_hammer";
    public const string IconMagic = "ui/icon_magic";
    public const string IconRedPacket = "ui/icon_redpacket";
    public const string IconWheel = "ui/icon_wheel";
    public const string IconTask = "ui/icon_task";
    public const string IconSettings = "ui/icon_settings";
    public const string IconTarget = "ui/icon_target";
    public const string Glow = "ui/glow";
    public const string White = "ui/white";

    public static void Register(ResourceRegistry r)
    {
        ButtonSprite(r, ButtonOrange, Painter.Shade(Palette.Salmon, 0.15f), Painter.Shade(Palette.Salmon, -0.15f));
        ButtonSprite(r, ButtonGreen, Painter.Shade(Palette.Wasabi, 0.1f), Palette.Cucumber);
        ButtonSprite(r, ButtonRed, Painter.Shade(Palette.PacketRed, 0.1f), Palette.PacketDark);
        ButtonSprite(r, ButtonCream, Palette.Rice, Palette.Counter);
        // The slice margins have to contain the rounded corners: the card starts 14 units in with
        // a radius of 40, so a corner ends at 54, inside the margin of 60.
        Painter.Register(r, PanelCard, 160, 160, c => Painter.Card(c, new SKRect(14, 10, 146, 144), 40, Palette.Rice, Palette.RicePaper, 12, Painter.Shade(Palette.Wood, 0.45f)), (60, 60, 60, 60));
        Painter.Register(r, PanelHeader, 160, 100, c => Painter.Card(c, new SKRect(6, 6, 154, 90), 36, Painter.Shade(Palette.Wood, 0.15f), Palette.WoodDark, 6), (50, 44, 50, 44));
        // A shadow of 0 makes Card skip it; under this translucent fill it would show through.
        Painter.Register(r, Chip, 120, 80, c => Painter.Card(c, new SKRect(4, 4, 116, 74), 34, new Color(90, 52, 36, 150), new Color(70, 40, 28, 170), 0), (40, 36, 40, 36));
        // A toast must read over any panel, so it is nearly opaque soy with a soft drop shadow.
        Painter.Register(r, Toast, 140, 100, c => Painter.Card(c, new SKRect(10, 8, 130, 84), 36, new Color(98, 58, 40, 240), new Color(74, 44, 31, 245), 10), (50, 44, 50, 44));
        Painter.Register(r, BarBack, 120, 60, c => Painter.Card(c, new SKRect(2, 2, 118, 58), 28, Painter.Shade(Palette.WoodDark, -0.2f), Palette.WoodDark, 0), (30, 28, 30, 28));
        // Inset 6 units where BarBack is inset 2, on the same 120 × 60 design, so at equal size a
        // 4-unit rim of the back shows round the fill. The radius of 24 is half its height, which
        // gives round ends.
        Painter.Register(r, BarFill, 120, 60, c => Painter.Card(c, new SKRect(6, 6, 114, 54), 24, Palette.Egg, Painter.Shade(Palette.Salmon, 0.1f), 0), (28, 26, 28, 26));
        // Clear writes every pixel, edges included, so the sprite is solid white with no soft
        // border.
        Painter.Register(r, White, 8, 8, c => c.Clear(SKColors.White));
        Painter.Register(r, Glow, 256, 256, PaintGlow);
        Painter.Register(r, Close, 96, 96, PaintClose);
        // Coin also needs a centre and a radius, so a lambda supplies them; 52 around (64, 64)
        // leaves 12 units free on each side.
        Painter.Register(r, IconCoin, 128, 128, c => IconArt.Coin(c, 64, 64, 52));
        Painter.Register(r, IconMoney, 128, 128, IconArt.Money);
        Painter.Register(r, IconHammer, 160, 160, IconArt.Hammer);
        Painter.Register(r, IconMagic, 160, 160, IconArt.Magic);
        Painter.Register(r, IconRedPacket, 160, 160, IconArt.RedPacket);
        Painter.Register(r, IconWheel, 160, 160, IconArt.Wheel);
        Painter.Register(r, IconTask, 160, 160, IconArt.Task);
        Painter.Register(r, IconSettings, 160, 160, IconArt.Settings);
        Painter.Register(r, IconTarget, 160, 160, IconArt.Target);
    }

    private static void ButtonSprite(ResourceRegistry r, string path, Color top, Color bottom) =>
        Painter.Register(r, path, 160, 120, c =>
        {
            // A chunky pill: darker base lip under a glossy face.
            Painter.Card(c, new SKRect(8, 14, 152, 110), 44, Painter.Shade(bottom, -0.25f), Painter.Shade(bottom, -0.3f), 8);
            // The face ends at y 100 and the lip beneath at 110, so 10 units of the darker base
            // show. Only the lip casts a shadow; one from the face would darken the lip.
            Painter.Card(c, new SKRect(8, 6, 152, 100), 44, top, bottom, 0);
            using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70) };
            // The highlight is 32 units high, so Skia reduces the radius of 20 to 16 and the ends
            // become half circles.
            c.DrawRoundRect(new SKRect(22, 12, 138, 44), 20, 20, gloss);
        }, (56, 50, 56, 50));

    private static void PaintGlow(SKCanvas c)
    {
        // Alpha falls from 230 at the centre to 90 at 0.45 × 128 = 57.6 units, then more slowly to
        // 0 at the rim, so the circle shows no hard edge.
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
                [new SKColor(255, 236, 170, 230), new SKColor(255, 200, 90, 90), new SKColor(255, 190, 80, 0)], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(128, 128, 128, p);
    }

    private static void PaintClose(SKCanvas c)
    {
        Painter.Disc(c, 48, 50, 42, Painter.Shade(Palette.WoodDark, -0.2f));
        // Smaller by 2 and raised by 4, so the dark disc shows 6 units below it and 2 at the
        // sides.
        Painter.Disc(c, 48, 46, 40, Painter.Shade(Palette.Wood, 0.2f), Palette.WoodDark);
        using var x = Painter.Stroke(Palette.Rice, 9);
        // Both strokes cross at (48, 46), the centre of the front disc; move them with it.
        c.DrawLine(32, 30, 64, 62, x);
        c.DrawLine(64, 30, 32, 62, x);
    }
}
