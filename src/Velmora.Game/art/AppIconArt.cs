using SkiaSharp;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The application's icon, painted by code like the sprites: two blocks merging into a third on a
/// wooden counter. The window shows it in its title bar and task switcher; the Linux package ships it
/// as a PNG beside its desktop entry.
/// </summary>
public static class AppIconArt
{
    /// <summary>The design's side, in units; <see cref="Render"/> paints it at any size.</summary>
    public const int DesignSize = 256;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, straight (not premultiplied) RGBA.</summary>
    public static PixelImage Render(int size) => Painter.Render(DesignSize, DesignSize, Paint, size / (float)DesignSize);

    /// <summary>Writes the icon as a PNG of <paramref name="size"/> pixels a side.</summary>
    public static void WritePng(string path, int size)
    {
        var image = Render(size);
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(image.Rgba, 0, bitmap.GetPixels(), image.Rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void Paint(SKCanvas canvas)
    {
        // The tile: a wooden counter, lit from above.
        var tile = new SKRect(8, 8, DesignSize - 8, DesignSize - 8);
        Painter.Card(canvas, tile, 52, Painter.Shade(Palette.Wood, 0.25f), Palette.WoodDark, shadow: 6, rim: Painter.Shade(Palette.Wood, 0.5f));
        // Two small blocks below, the merged one above them, the way a merge looks on the board.
        SmallBlock(canvas, new SKRect(30, 150, 118, 232), Palette.Salmon);
        SmallBlock(canvas, new SKRect(138, 150, 226, 232), Palette.Salmon);
        var merged = new SKRect(58, 28, 198, 158);
        Painter.Card(canvas, merged, 30, Painter.Shade(Palette.Egg, 0.3f), Painter.Shade(Palette.Egg, -0.1f), shadow: 8, rim: Painter.Shade(Palette.Egg, 0.5f));
        SushiMotif.Paint(canvas, 0, DesignSize / 2f, 96, 1.05f);
    }

    private static void SmallBlock(SKCanvas canvas, SKRect rect, Color colour)
    {
        Painter.Card(canvas, rect, 18, Painter.Shade(colour, 0.3f), Painter.Shade(colour, -0.12f), shadow: 5, rim: Painter.Shade(colour, 0.5f));
        SushiMotif.Paint(canvas, 0, rect.MidX, rect.MidY, 0.55f);
    }
}
