using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests.Demo;

/// <summary>Paints simple anti-aliased shapes into pixels, for the demonstration scene's sprites.</summary>
public static class ShapePainter
{
    /// <summary>
    /// A rounded rectangle filling the image, shaded from <paramref name="top"/> to <paramref name="bottom"/>,
    /// with an optional outline inside its edge. Pixels outside keep the fill's colour at zero alpha.
    /// </summary>
    public static PixelImage RoundedRect(int width, int height, float radius, Color top, Color bottom, float outline = 0, Color outlineColor = default)
    {
        var rgba = new byte[width * height * 4];
        float halfW = width / 2f, halfH = height / 2f;
        radius = Math.Clamp(radius, 0, Math.Min(halfW, halfH));
        for (int y = 0; y < height; y++)
        {
            var fill = Lerp(top, bottom, height == 1 ? 0 : y / (height - 1f));
            for (int x = 0; x < width; x++)
            {
                float d = RoundedRectDistance(x + 0.5f - halfW, y + 0.5f - halfH, halfW, halfH, radius);
                float coverage = Math.Clamp(0.5f - d, 0, 1);
                var c = fill;
                if (outline > 0)
                {
                    // Inside the outline's inner edge the fill shows; the edge itself is blended.
                    float inner = Math.Clamp(0.5f - (d + outline), 0, 1);
                    c = Lerp(outlineColor, fill, inner);
                }
                int i = (y * width + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = (byte)MathF.Round(c.A * coverage);
            }
        }
        return new PixelImage(width, height, rgba);
    }

    /// <summary>A top-to-bottom gradient; painted narrow and stretched, it stays smooth.</summary>
    public static PixelImage VerticalGradient(int width, int height, Color top, Color bottom) =>
        RoundedRect(width, height, 0, top, bottom);

    /// <summary>Signed distance from a point (relative to the centre) to a rounded rectangle's edge; negative inside.</summary>
    public static float RoundedRectDistance(float px, float py, float halfW, float halfH, float radius)
    {
        float qx = MathF.Abs(px) - (halfW - radius);
        float qy = MathF.Abs(py) - (halfH - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t),
        (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t),
        (byte)MathF.Round(a.A + (b.A - a.A) * t));
}
