namespace Velmora.Engine;

/// <summary>
/// An image painted by code the first time it is drawn. <see cref="Slice"/> gives the borders, in
/// pixels, that keep their size when the sprite is stretched (left, top, right, bottom).
/// </summary>
public sealed class Sprite
{
    private readonly Func<PixelImage> mPaint;
    private PixelImage? mPixels;

    public Sprite(string path, int width, int height, Func<PixelImage> paint)
    {
        Path = path;
        Width = width;
        Height = height;
        mPaint = paint;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    public (int Left, int Top, int Right, int Bottom) Slice { get; init; }

    /// <summary>The renderer's own handle for the uploaded image.</summary>
    public object? RendererHandle { get; set; }

    public PixelImage Pixels => mPixels ??= mPaint();

    /// <summary>Lets the painted pixels go (once a renderer holds its own copy); reading <see cref="Pixels"/> paints them again.</summary>
    public void ReleasePixels() => mPixels = null;
}
