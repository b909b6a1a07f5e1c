using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>
/// The application's icon, painted by code like the sprites: two blocks merging into a third on a
/// wooden counter. The window shows it in its title bar and task switcher; the Linux package ships it
/// as a PNG beside its desktop entry, the Windows executable carries it as an icon file
/// (assets/icon/velmora.ico, made by <c>--write-icon velmora.ico</c>).
/// </summary>
public static class AppIconArt
{
    /// <summary>The design's side, in units; <see cref="Render"/> paints it at any size.</summary>
    public const int DesignSize = 256;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, straight (not premultiplied) RGBA.</summary>
    public static PixelImage Render(int size) => Painter.Render(DesignSize, DesignSize, Paint, size / (float)DesignSize);

    /// <summary>The sizes a Windows icon file carries: from the title bar's to Explorer's largest.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Writes the icon as a PNG of <paramref name="size"/> pixels a side.</summary>
    public static void WritePng(string path, int size) => File.WriteAllBytes(path, Png(size));

    /// <summary>
    /// Writes the icon as a Windows icon file (what the Windows executable carries): one PNG image per
    /// size of <see cref="IcoSizes"/>, each painted at its size rather than scaled.
    /// </summary>
    public static void WriteIco(string path) => File.WriteAllBytes(path, Ico(IcoSizes));

    /// <summary>The icon file's bytes: a header, one directory entry per image, then the images.</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = sizes.Select(Png).ToArray();
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        writer.Write((ushort)1); // an icon, not a cursor
        writer.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            // 256 is written as 0: the field is one byte.
            writer.Write((byte)(sizes[i] & 0xFF));
            writer.Write((byte)(sizes[i] & 0xFF));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits a pixel
            writer.Write(images[i].Length);
            writer.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) writer.Write(image);
        writer.Flush();
        return file.ToArray();
    }

    private static byte[] Png(int size)
    {
        var image = Render(size);
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(image.Rgba, 0, bitmap.GetPixels(), image.Rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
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
