namespace Velmora.Engine.Resources;

/// <summary>
/// An image painted by code the first time it is drawn. <see cref="Slice"/> gives the borders, in
/// pixels, that keep their size when the sprite is stretched (left, top, right, bottom).
/// <see cref="Width"/> and <see cref="Height"/> are its size as designed; a sprite made with a painter
/// that takes a scale can be painted smaller (<see cref="PaintAt"/>), for a window that draws it smaller.
/// </summary>
public sealed class Sprite
{
    /// <summary>The smallest scale a sprite is painted at.</summary>
    public const float SmallestScale = 1f / 16;

    private readonly Func<PixelImage>? mPaint;
    private readonly Func<float, PixelImage>? mPaintAt;
    private PixelImage? mPixels;

    public Sprite(string path, int width, int height, Func<PixelImage> paint)
    {
        Path = path;
        Width = width;
        Height = height;
        mPaint = paint;
    }

    /// <param name="paintAt">Paints the sprite at a scale of its designed size (1: as designed).</param>
    public Sprite(string path, int width, int height, Func<float, PixelImage> paintAt)
    {
        Path = path;
        Width = width;
        Height = height;
        mPaintAt = paintAt;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    public (int Left, int Top, int Right, int Bottom) Slice { get; init; }

    /// <summary>
    /// Whether the sprite can be painted at another scale: its painter takes one, and it has no slice
    /// (a slice's borders are drawn at their size in pixels, so they must keep it).
    /// </summary>
    public bool Scalable => mPaintAt != null && Slice == default;

    /// <summary>The scale <see cref="Pixels"/> is painted at: 1 until <see cref="PaintAt"/> says otherwise.</summary>
    public float PaintScale { get; private set; } = 1;

    /// <summary>The renderer's own handle for the uploaded image.</summary>
    public object? RendererHandle { get; set; }

    public PixelImage Pixels => mPixels ??= mPaintAt != null ? mPaintAt(PaintScale) : mPaint!();

    /// <summary>
    /// Paints from now on at <paramref name="scale"/> of the designed size (kept within
    /// <see cref="SmallestScale"/> and 1); pixels painted at another scale are let go. Does nothing
    /// to a sprite that is not <see cref="Scalable"/>.
    /// </summary>
    public void PaintAt(float scale)
    {
        if (!Scalable) return;
        scale = Math.Clamp(scale, SmallestScale, 1);
        if (scale == PaintScale) return;
        PaintScale = scale;
        mPixels = null;
    }

    /// <summary>Lets the painted pixels go (once a renderer holds its own copy); reading <see cref="Pixels"/> paints them again.</summary>
    public void ReleasePixels() => mPixels = null;
}
