using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using RL = Raylib_cs;

namespace Velmora.Desktop.Window;

/// <summary>
/// Draws the world's graphics in drawing order. Each graphic is drawn in its node's own frame
/// (centre, z rotation, scale, in canvas units), so sprites, 9-slice borders and text all scale
/// with the window. Sprites become textures on first use, premultiplied and mipmapped, which keeps
/// their edges clean when drawn smaller than painted.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    /// <summary>The colour around the canvas when the window's shape is not the canvas's.</summary>
    public static readonly RL.Color Letterbox = new(58, 40, 31, 255);

    private const float LineHeight = 1.2f;

    // A large texture not drawn for a minute is let go; the cache is looked over every few seconds.
    private const double KeepTexturesSeconds = 60;
    private const double SweepSeconds = 5;

    // The C heap gives back what it freed once a minute, and when textures were let go.
    private const double TrimSeconds = 60;

    private FontAtlas mFont;
    private readonly TextureCache<RL.Texture2D> mTextures = new(RL.Raylib.UnloadTexture, KeepTexturesSeconds, NativeHeap.LargeBlock);
    private double mNow, mLastSweep, mLastTrim;
    private readonly ConditionalWeakTable<Text, TextLines> mLayouts = new();
    private RL.BlendMode? mBlend;
    private RL.Shader? mShader;

    public RaylibRenderer(FontAtlas font) => mFont = font;

    /// <summary>Atlases for texts drawn far below the font's size; none (the font draws everything) unless the window sets them.</summary>
    public SmallTextFonts? SmallFonts { get; set; }

    /// <summary>The font texts are drawn with; a new one (rasterised for a new window size) lays them out again.</summary>
    public FontAtlas Font
    {
        get => mFont;
        set
        {
            if (ReferenceEquals(value, mFont)) return;
            mFont = value;
            mLayouts.Clear();
        }
    }

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        var camera = world.Camera;
        mNow = RL.Raylib.GetTime();
        if (mNow - mLastSweep >= SweepSeconds)
        {
            mLastSweep = mNow;
            if (mTextures.Sweep(mNow) > 0 || mNow - mLastTrim >= TrimSeconds)
            {
                mLastTrim = mNow;
                NativeHeap.Trim();
            }
        }
        SmallFonts?.Update(mNow);
        RL.Raylib.ClearBackground(Letterbox);
        // Whatever slides in from beyond the canvas stays out of the letterbox.
        RL.Raylib.BeginScissorMode(
            (int)MathF.Round(camera.Offset.X),
            (int)MathF.Round(camera.ScreenHeight - camera.Offset.Y - Camera.ReferenceHeight * camera.Scale),
            (int)MathF.Round(Camera.ReferenceWidth * camera.Scale),
            (int)MathF.Round(Camera.ReferenceHeight * camera.Scale));
        foreach (var graphic in world.GetDrawList())
        {
            if (!graphic.Node.ActiveInHierarchy || graphic.Color.A == 0) continue;
            switch (graphic)
            {
                case Image image:
                    DrawImage(camera, image);
                    break;
                case Text text:
                    DrawText(camera, text);
                    break;
            }
        }
        SetBlend(null);
        SetShader(null);
        RL.Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        mTextures.Clear();
    }

    private void DrawImage(Camera camera, Image image)
    {
        var size = image.Node.Size;
        float fill = image.FillMethod == FillMethod.None ? 1 : image.FillAmount;
        if (size.X <= 0 || size.Y <= 0 || fill <= 0) return;

        // Local frame: origin at the node's centre, canvas units, y down.
        var dest = new RL.Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y);
        var tint = Premultiplied(image.Color);
        SetBlend(RL.BlendMode.AlphaPremultiply);
        SetShader(null);
        PushNodeFrame(camera, image.Node);
        var sprite = image.Sprite;
        if (sprite == null)
        {
            RL.Raylib.DrawRectangleRec(Cut(dest, image.FillMethod, fill), tint);
        }
        else
        {
            var texture = TextureOf(sprite, SpriteResolution.For(sprite, size.X * camera.Scale, size.Y * camera.Scale), camera.Scale);
            var source = new RL.Rectangle(0, 0, texture.Width, texture.Height);
            var slice = sprite.Slice;
            if (slice != default)
            {
                // The borders keep their size; a filled bar shortens between its ends.
                var patch = new RL.NPatchInfo
                {
                    Source = source,
                    Left = slice.Left, Top = slice.Top, Right = slice.Right, Bottom = slice.Bottom,
                    Layout = RL.NPatchLayout.NinePatch,
                };
                RL.Raylib.DrawTextureNPatch(texture, patch, Cut(dest, image.FillMethod, fill), Vector2.Zero, 0, tint);
            }
            else
            {
                source = Cut(source, image.FillMethod, fill);
                if (image.Node.LossyScale.X < 0) source.Width = -source.Width;
                if (image.Node.LossyScale.Y < 0) source.Height = -source.Height;
                RL.Raylib.DrawTexturePro(texture, source, Cut(dest, image.FillMethod, fill), Vector2.Zero, 0, tint);
            }
        }
        RL.Rlgl.PopMatrix();
    }

    private unsafe void DrawText(Camera camera, Text text)
    {
        if (string.IsNullOrEmpty(text.Value) || text.FontSize <= 0) return;
        var lines = Layout(text);
        float size = text.FontSize;
        float lineHeight = size * LineHeight;
        float top = -lines.Count * lineHeight / 2 + (lineHeight - size) / 2;
        float halfWidth = text.Node.Size.X / 2;

        var font = SmallFonts?.For(size * camera.Scale, mFont, mNow, lines) ?? mFont;
        SetBlend(RL.BlendMode.Alpha);
        SetShader(font.TextShader);
        PushNodeFrame(camera, text.Node);
        var color = ToRaylib(text.Color);
        RL.Color? shadow = text.ShadowColor is { } s ? ToRaylib(s with { A = (byte)(s.A * text.Color.A / 255) }) : null;
        float shadowOffset = MathF.Max(1.5f, size * 0.05f);
        for (int i = 0; i < lines.Count; i++)
        {
            var (codepoints, width) = lines[i];
            if (codepoints.Length == 0) continue;
            float x = text.Align switch
            {
                TextAlign.Left => -halfWidth,
                TextAlign.Right => halfWidth - width,
                _ => -width / 2,
            };
            var at = new Vector2(x, top + i * lineHeight);
            fixed (int* cp = codepoints)
            {
                if (shadow is { } sc) RL.Raylib.DrawTextCodepoints(font.Font, cp, codepoints.Length, at + new Vector2(shadowOffset), size, 0, sc);
                RL.Raylib.DrawTextCodepoints(font.Font, cp, codepoints.Length, at, size, 0, color);
            }
        }
        RL.Rlgl.PopMatrix();
    }

    /// <summary>The laid-out lines of a text, kept until its value, size, width or wrapping changes.</summary>
    private List<(int[] Codepoints, float Width)> Layout(Text text)
    {
        var key = (text.Value, text.FontSize, text.Node.Size.X, text.Wrap);
        if (mLayouts.TryGetValue(text, out var cached) && cached.Key == key) return cached.Lines;
        float size = text.FontSize;
        var lines = TextLayout.Lines(text.Value, text.Wrap, text.Node.Size.X, r => mFont.Advance(r, size))
            .Select(l => (l.EnumerateRunes().Select(r => r.Value).ToArray(), TextLayout.Width(l, r => mFont.Advance(r, size))))
            .ToList();
        mLayouts.AddOrUpdate(text, new TextLines(key, lines));
        return lines;
    }

    private static void PushNodeFrame(Camera camera, Node node)
    {
        var centre = camera.WorldToScreen(node.Position);
        var scale = node.LossyScale;
        RL.Rlgl.PushMatrix();
        RL.Rlgl.Translatef(centre.X, camera.ScreenHeight - centre.Y, 0);
        // The world turns counter-clockwise with y up; the window's y points down.
        if (node.RotationZ != 0) RL.Rlgl.Rotatef(-node.RotationZ, 0, 0, 1);
        RL.Rlgl.Scalef(camera.Scale * MathF.Abs(scale.X), camera.Scale * MathF.Abs(scale.Y), 1);
    }

    /// <summary>The part of a rectangle a filled image shows: from the left, or from the bottom.</summary>
    private static RL.Rectangle Cut(RL.Rectangle r, FillMethod method, float fill) => method switch
    {
        FillMethod.Horizontal => r with { Width = r.Width * fill },
        FillMethod.Vertical => r with { Y = r.Y + r.Height * (1 - fill), Height = r.Height * fill },
        _ => r,
    };

    /// <summary>
    /// Paints a sprite and makes its texture's levels now, on any thread, so that its first draw only
    /// uploads them. The window does this for what its first frame shows while the window opens.
    /// </summary>
    public static void Prepare(Sprite sprite, float scale = 1)
    {
        if (sprite.RendererHandle != null) return;
        sprite.PaintAt(scale);
        sprite.RendererHandle = LevelsOf(sprite);
        sprite.ReleasePixels();
    }

    /// <summary>
    /// The sprite's texture for drawing it at <paramref name="scale"/> of its designed size in a window
    /// drawing the canvas at <paramref name="windowScale"/>: made now if it has none, made again if it
    /// was painted too small (or, after the window was made smaller, far too large).
    /// </summary>
    private RL.Texture2D TextureOf(Sprite sprite, float scale, float windowScale)
    {
        if (mTextures.TryGet(sprite, scale, windowScale, mNow, out var uploaded)) return uploaded;
        var prepared = sprite.RendererHandle as PreparedLevels ?? LevelsOf(sprite);
        RL.Texture2D texture;
        unsafe
        {
            var image = new RL.Image
            {
                Data = prepared.Data, Width = prepared.Width, Height = prepared.Height, Mipmaps = prepared.Count,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            texture = RL.Raylib.LoadTextureFromImage(image);
        }
        prepared.Dispose();
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
        mTextures.Add(sprite, texture, prepared.Length, mNow, windowScale);
        // The texture holds the image now; the painted pixels would only sit in memory beside it.
        sprite.ReleasePixels();
        return texture;
    }

    /// <summary>The sprite's pixels premultiplied, followed by every smaller level, ready for the upload.</summary>
    private static PreparedLevels LevelsOf(Sprite sprite)
    {
        var pixels = sprite.Pixels;
        var prepared = new PreparedLevels(pixels.Width, pixels.Height);
        Premultiply(pixels.Rgba, prepared.Span);
        MakeMipmaps(prepared.Span, prepared.Count, pixels.Width, pixels.Height);
        return prepared;
    }

    /// <summary>Straight alpha to premultiplied, so filtering never bleeds the colour of transparent pixels.</summary>
    public static byte[] Premultiply(byte[] rgba)
    {
        var result = new byte[rgba.Length];
        Premultiply(rgba, result);
        return result;
    }

    private static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> result)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = (byte)a;
        }
    }

    /// <summary>
    /// The premultiplied pixels followed by every smaller level, each the 2×2 mean of the one before
    /// (halving each side, never below 1, as the texture upload reads them). Made here rather than by
    /// the driver: a software driver takes 10–200 ms a texture for it, this a few.
    /// </summary>
    public static (byte[] Levels, int Count) WithMipmaps(byte[] rgba, int width, int height)
    {
        var (length, count) = LevelsSize(width, height);
        var levels = new byte[length];
        Buffer.BlockCopy(rgba, 0, levels, 0, rgba.Length);
        MakeMipmaps(levels, count, width, height);
        return (levels, count);
    }

    /// <summary>The bytes of an image of this size and all its smaller levels, and how many levels that is.</summary>
    private static (int Length, int Count) LevelsSize(int width, int height)
    {
        int count = 1, total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; count++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        return (total, count);
    }

    /// <summary>Fills the smaller levels of <paramref name="levels"/> from its first.</summary>
    private static void MakeMipmaps(Span<byte> levels, int count, int width, int height)
    {
        int from = 0, to = width * height * 4, fw = width, fh = height;
        for (int level = 1; level < count; level++)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            for (int y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, fh - 1), y1 = Math.Min(2 * y + 1, fh - 1);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, fw - 1), x1 = Math.Min(2 * x + 1, fw - 1);
                    int a = from + (y0 * fw + x0) * 4, b = from + (y0 * fw + x1) * 4;
                    int c = from + (y1 * fw + x0) * 4, d = from + (y1 * fw + x1) * 4;
                    int o = to + (y * tw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        levels[o + k] = (byte)((levels[a + k] + levels[b + k] + levels[c + k] + levels[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += tw * th * 4;
            fw = tw;
            fh = th;
        }
    }

    private void SetBlend(RL.BlendMode? mode)
    {
        if (mode == mBlend) return;
        if (mBlend != null) RL.Raylib.EndBlendMode();
        if (mode != null) RL.Raylib.BeginBlendMode(mode.Value);
        mBlend = mode;
    }

    private void SetShader(RL.Shader? shader)
    {
        if (shader?.Id == mShader?.Id) return;
        if (mShader != null) RL.Raylib.EndShaderMode();
        if (shader != null) RL.Raylib.BeginShaderMode(shader.Value);
        mShader = shader;
    }

    private static RL.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    private static RL.Color Premultiplied(Color c) =>
        new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    /// <summary>
    /// A sprite's levels in native memory, freed once uploaded: in managed arrays the larger ones would
    /// stay in the collector's large-object heap until a full collection, long after their upload.
    /// </summary>
    private sealed unsafe class PreparedLevels : IDisposable
    {
        public PreparedLevels(int width, int height)
        {
            Width = width;
            Height = height;
            (Length, Count) = LevelsSize(width, height);
            Data = (byte*)NativeMemory.Alloc((nuint)Length);
        }

        ~PreparedLevels() => Free();

        public byte* Data { get; private set; }
        public int Length { get; }
        public int Count { get; }
        public int Width { get; }
        public int Height { get; }
        public Span<byte> Span => new(Data, Length);

        public void Dispose()
        {
            Free();
            GC.SuppressFinalize(this);
        }

        private void Free()
        {
            if (Data == null) return;
            NativeMemory.Free(Data);
            Data = null;
        }
    }

    private sealed record TextLines((string, float, float, bool) Key, List<(int[] Codepoints, float Width)> Lines);
}
