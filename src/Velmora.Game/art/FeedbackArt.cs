using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>The small signs of the head-up display: the video mark, the "something to claim" dot and the win banner.</summary>
public static class FeedbackArt
{
    public const string VideoMark = "ui/video_mark";
    public const string Dot = "ui/dot";
    public const string Banner = "ui/win_banner";

    public static void Register(ResourceRegistry r)
    {
        // A little screen with a play sign: what a player knows as "this plays a video".
        Painter.Register(r, VideoMark, 96, 72, c =>
        {
            Painter.Card(c, new SKRect(4, 6, 92, 68), 16, Painter.Shade(Palette.Wasabi, 0.1f), Palette.Cucumber, 3, Palette.Rice);
            using var play = Painter.Fill(Color.White);
            using var b = new SKPathBuilder();
            b.MoveTo(38, 22);
            b.LineTo(62, 37);
            b.LineTo(38, 52);
            b.Close();
            using var path = b.Detach();
            c.DrawPath(path, play);
        });
        Painter.Register(r, Dot, 48, 48, c =>
        {
            Painter.Disc(c, 24, 25, 20, Palette.PacketDark);
            Painter.Disc(c, 24, 23, 19, Painter.Shade(Palette.PacketRed, 0.2f), Palette.PacketRed);
            using var ring = Painter.Stroke(Palette.Rice, 4);
            c.DrawCircle(24, 23, 18, ring);
        });
        Painter.Register(r, Banner, 200, 100, c =>
            Painter.Card(c, new SKRect(6, 6, 194, 92), 40, Painter.Shade(Palette.PacketRed, 0.15f), Palette.PacketDark, 8, Palette.Egg),
            (60, 44, 60, 44));
    }
}
