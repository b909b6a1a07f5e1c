using Velmora.Engine.Resources;

namespace Velmora.Desktop.Window;

/// <summary>
/// How large a sprite is painted: at the size the window draws it, never larger than designed. Block
/// faces, icons and packets are designed for a window of the canvas's full size; a window half as
/// large paints them at half the size, a quarter of the memory, and their mipmaps stay as sharp as
/// they would be for the full-size window. A window made larger paints them again, larger.
/// </summary>
public static class SpriteResolution
{
    // Scales go in steps, so that nodes a few units apart and small window resizes share one painting.
    private const float Step = 1f / 16;

    // A window made smaller paints a sprite again only when it would take well under its painting's size.
    private const float ShrinkBelow = 0.75f;

    /// <summary>
    /// The scale of its designed size a sprite is painted at to be drawn <paramref name="drawnWidth"/> ×
    /// <paramref name="drawnHeight"/> window pixels: enough for the longer side, rounded up to a step,
    /// within <see cref="Sprite.SmallestScale"/> and 1.
    /// </summary>
    public static float For(Sprite sprite, float drawnWidth, float drawnHeight)
    {
        float scale = MathF.Max(drawnWidth / sprite.Width, drawnHeight / sprite.Height);
        if (!float.IsFinite(scale)) return 1;
        return Math.Clamp(MathF.Ceiling(scale / Step - 0.001f) * Step, Sprite.SmallestScale, 1);
    }

    /// <summary>
    /// Whether a sprite painted at <paramref name="painted"/> must be painted again to be drawn at
    /// <paramref name="needed"/>: to be drawn larger, always; smaller, only once the window's scale
    /// changed since it was painted (a sprite shown at two sizes in one window keeps the larger).
    /// </summary>
    public static bool Repaint(float painted, float needed, bool windowScaleChanged) =>
        needed > painted || (windowScaleChanged && needed < painted * ShrinkBelow);
}
