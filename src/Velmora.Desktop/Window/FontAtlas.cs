using System.Runtime.InteropServices;
using System.Text;
using Velmora.Engine.Core;
using RL = Raylib_cs;

namespace Velmora.Desktop.Window;

/// <summary>
/// The bundled CJK font, rasterised for every character listed in chars.txt beside it (the
/// characters the subset was made for), and drawn scaled with bilinear filtering. It is rasterised
/// at a size that follows the window (<see cref="SizeFor"/>): <see cref="LargestSize"/> pixels for a
/// window of the canvas's full size, 64 for a window half as large (a quarter of the memory there
/// is too small an atlas for its titles). The atlas keeps one byte a pixel (the
/// glyphs' coverage) and texts are drawn with <see cref="TextShader"/>, which takes the alpha from
/// it: half the memory of a grey-and-alpha atlas. Without the bundled files the built-in font stands
/// in, Latin only.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    /// <summary>Pixels of the rasterised glyphs for a window of the canvas's full size (1080 × 1920) or larger.</summary>
    public const int LargestSize = 96;

    /// <summary>The smallest size the glyphs are rasterised at, however small the window.</summary>
    public const int SmallestSize = 32;

    // Sizes go in steps of this many pixels, so that a window resized by a few pixels keeps its atlas.
    private const int SizeStep = 8;

    // The glyphs are rasterised a third larger than the window's share of the largest size: a window
    // half the canvas's size draws its titles (up to 180 units, 90 pixels there) from glyphs of 64
    // pixels rather than 48, in an atlas of the same size (2048 × 2048 up to 64 pixels).
    private const float Headroom = 4f / 3;

    public const string FontFile = "fonts/velmora-cjk.ttf";
    public const string CharsFile = "fonts/chars.txt";

    private readonly Dictionary<int, float> mAdvances = new();
    private readonly bool mOwned;

    private FontAtlas(RL.Font font, bool owned, RL.Shader? textShader = null)
    {
        Font = font;
        mOwned = owned;
        TextShader = textShader;
    }

    public RL.Font Font { get; }

    /// <summary>The shader texts of this font are drawn with, or null for the library's own.</summary>
    public RL.Shader? TextShader { get; }

    /// <summary>The library's own small font, for a frame drawn before the bundled one is up (needs an open window).</summary>
    public static FontAtlas Default() => new(RL.Raylib.GetFontDefault(), owned: false);

    /// <summary>Whether the bundled font was loaded (false: the built-in stand-in).</summary>
    public bool IsBundled => mOwned;

    /// <summary>Pixels the glyphs were rasterised at.</summary>
    public int Size => Font.BaseSize;

    /// <summary>
    /// The size to rasterise the glyphs at for a window drawing the canvas at <paramref name="cameraScale"/>
    /// (window pixels per canvas unit): <see cref="LargestSize"/> scaled with some headroom, rounded up to
    /// a step, within <see cref="SmallestSize"/> and <see cref="LargestSize"/>.
    /// </summary>
    public static int SizeFor(float cameraScale)
    {
        int steps = (int)MathF.Ceiling(LargestSize * cameraScale * Headroom / SizeStep - 0.001f);
        return Math.Clamp(steps * SizeStep, SmallestSize, LargestSize);
    }

    /// <summary>
    /// Rasterises the bundled font's glyphs at <paramref name="size"/> pixels into an atlas image on
    /// another thread; needs no window, so it can start before the window opens. <see cref="Finish"/>
    /// uploads it once the window is open.
    /// </summary>
    public static Task<Rasterised?> RasteriseBundledAsync(int size = LargestSize) => RasteriseBundledAsync(size, null);

    /// <summary>As <see cref="RasteriseBundledAsync(int)"/>, for <paramref name="codepoints"/> only (null: every character of the list).</summary>
    public static Task<Rasterised?> RasteriseBundledAsync(int size, int[]? codepoints) => Task.Run(() => Rasterise(
        Path.Combine(AppContext.BaseDirectory, FontFile), Path.Combine(AppContext.BaseDirectory, CharsFile), size, codepoints));

    /// <summary>The glyphs and the atlas image of a font, not yet on the graphics card.</summary>
    public sealed unsafe class Rasterised
    {
        internal RL.GlyphInfo* Glyphs;
        internal RL.Rectangle* Recs;
        internal int Count;
        // Native, and let go as soon as it is uploaded: a managed array this large would stay until a full collection.
        internal byte* Coverage;
        internal int Width, Height, Size;
        internal string Path = "";

        /// <summary>The atlas's pixels across and down.</summary>
        public (int Width, int Height) AtlasSize => (Width, Height);

        /// <summary>How many glyphs it holds.</summary>
        public int GlyphCount => Count;

        /// <summary>Where glyph <paramref name="index"/> lies in the atlas.</summary>
        public RL.Rectangle GlyphRect(int index) => Recs[index];

        /// <summary>The coverage of the atlas's pixel at <paramref name="x"/>, <paramref name="y"/> (0 to 255).</summary>
        public byte CoverageAt(int x, int y) => Coverage[(long)y * Width + x];

        /// <summary>Lets go of a font never uploaded.</summary>
        public void Discard()
        {
            if (Glyphs != null) RL.Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null) RL.Raylib.MemFree(Recs);
            if (Coverage != null) NativeMemory.Free(Coverage);
            Glyphs = null;
            Recs = null;
            Coverage = null;
        }
    }

    private static unsafe Rasterised? Rasterise(string fontPath, string charsPath, int size, int[]? only)
    {
        if (!File.Exists(fontPath) || !File.Exists(charsPath)) return null;
        var codepoints = only ?? Codepoints(File.ReadAllText(charsPath, Encoding.UTF8));
        var bytes = File.ReadAllBytes(fontPath);
        RL.GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = codepoints)
            glyphs = RL.Raylib.LoadFontData(data, bytes.Length, size, cp, codepoints.Length, RL.FontType.Default);
        if (glyphs == null) return new Rasterised { Path = fontPath };
        var r = Pack(glyphs, codepoints.Length);
        ReleaseGlyphImages(glyphs, codepoints.Length);
        NativeHeap.Trim();
        r.Size = size;
        r.Path = fontPath;
        return r;
    }

    /// <summary>
    /// The glyphs' coverage packed in rows into an atlas only as tall as its rows, one byte a pixel.
    /// The library's own packing makes a square of a power of two, grey and alpha, about twice the
    /// area the glyphs need (4096 × 2048 for the window font at 64 pixels, of which 1,152 rows are
    /// used), and the texture keeps all of it; it also makes the grey-and-alpha copy on the way.
    /// </summary>
    internal static unsafe Rasterised Pack(RL.GlyphInfo* glyphs, int count)
    {
        int rowHeight = 0;
        for (int i = 0; i < count; i++) rowHeight = Math.Max(rowHeight, glyphs[i].Image.Height);
        rowHeight += 2 * Padding;
        // The narrowest power of two whose rows fit in a square of it.
        int width = 256;
        while (width < MaxAtlasWidth && RowsFor(glyphs, count, width) * rowHeight > width) width *= 2;
        int height = Math.Max(1, RowsFor(glyphs, count, width) * rowHeight);
        var coverage = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height);
        // Freed by the library with the font (UnloadFont), so made by its allocator.
        var recs = (RL.Rectangle*)RL.Raylib.MemAlloc((uint)(count * sizeof(RL.Rectangle)));
        int x = Padding, y = Padding;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + Padding > width)
            {
                x = Padding;
                y += rowHeight;
            }
            // Glyph images are one byte a pixel (grey) from the library's font loading: the coverage itself.
            if (image.Data != null && image.Format == RL.PixelFormat.UncompressedGrayscale)
                for (int row = 0; row < image.Height; row++)
                    new ReadOnlySpan<byte>((byte*)image.Data + row * image.Width, image.Width)
                        .CopyTo(new Span<byte>(coverage + (long)(y + row) * width + x, image.Width));
            recs[i] = new RL.Rectangle(x, y, image.Width, image.Height);
            x += image.Width + 2 * Padding;
        }
        return new Rasterised { Glyphs = glyphs, Recs = recs, Count = count, Coverage = coverage, Width = width, Height = height };
    }

    // The widest atlas made; graphics drivers take textures of at least this size.
    private const int MaxAtlasWidth = 4096;

    private static unsafe int RowsFor(RL.GlyphInfo* glyphs, int count, int width)
    {
        int rows = 1, x = Padding;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width;
            if (x + w + Padding > width)
            {
                rows++;
                x = Padding;
            }
            x += w + 2 * Padding;
        }
        return rows;
    }

    // Each glyph's own bitmap is only the atlas's material: drawing reads the atlas, the rectangles and
    // the offsets. Kept, the bitmaps would hold several megabytes of the C heap for the whole run.
    private static unsafe void ReleaseGlyphImages(RL.GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            RL.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    // Vertex colour times the texture's red as alpha (the coverage), for the library's default vertex shader.
    private const string CoverageShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).r) * colDiffuse; }
        """;

    // The padding the library's own font loading puts around each glyph in the atlas.
    private const int Padding = 4;

    /// <summary>Uploads a font rasterised by <see cref="RasteriseBundledAsync"/>; needs an open window.</summary>
    public static unsafe FontAtlas Finish(Task<Rasterised?> rasterising, ILog log)
    {
        var r = rasterising.GetAwaiter().GetResult();
        if (r == null)
        {
            log.Warning($"font: {FontFile} or its character list is missing; Chinese text will not show");
            return new FontAtlas(RL.Raylib.GetFontDefault(), owned: false);
        }
        if (r.Glyphs == null || r.Coverage == null)
        {
            log.Warning($"font: {r.Path} could not be loaded; Chinese text will not show");
            return new FontAtlas(RL.Raylib.GetFontDefault(), owned: false);
        }
        var shader = RL.Raylib.LoadShaderFromMemory(null, CoverageShader);
        bool shaded = shader.Id != 0 && shader.Id != RL.Rlgl.GetShaderIdDefault();
        // Without the shader (an old driver) the atlas goes up as grey and alpha, as the library makes it.
        if (!shaded) GreyAndAlpha(r);
        var image = new RL.Image
        {
            Data = r.Coverage, Width = r.Width, Height = r.Height, Mipmaps = 1,
            Format = shaded ? RL.PixelFormat.UncompressedGrayscale : RL.PixelFormat.UncompressedGrayAlpha,
        };
        var texture = RL.Raylib.LoadTextureFromImage(image);
        NativeMemory.Free(r.Coverage);
        r.Coverage = null;
        var font = new RL.Font
        {
            BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = Padding,
            Glyphs = r.Glyphs, Recs = r.Recs, Texture = texture,
        };
        if (font.Texture.Id == 0)
        {
            RL.Raylib.UnloadFont(font);
            if (shaded) RL.Raylib.UnloadShader(shader);
            log.Warning($"font: {r.Path} could not be loaded; Chinese text will not show");
            return new FontAtlas(RL.Raylib.GetFontDefault(), owned: false);
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        return new FontAtlas(font, owned: true, shaded ? shader : null);
    }

    private static unsafe void GreyAndAlpha(Rasterised r)
    {
        int count = r.Width * r.Height;
        var pixels = (byte*)NativeMemory.Alloc((nuint)count * 2);
        for (int i = 0; i < count; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = r.Coverage[i];
        }
        NativeMemory.Free(r.Coverage);
        r.Coverage = pixels;
    }

    /// <summary>Loads the font shipped in the executable's folder; needs an open window.</summary>
    public static FontAtlas LoadBundled(ILog log) => Load(Path.Combine(AppContext.BaseDirectory, FontFile), Path.Combine(AppContext.BaseDirectory, CharsFile), log);

    public static FontAtlas Load(string fontPath, string charsPath, ILog log)
    {
        if (!File.Exists(fontPath) || !File.Exists(charsPath))
        {
            log.Warning($"font: {fontPath} or its character list is missing; Chinese text will not show");
            return new FontAtlas(RL.Raylib.GetFontDefault(), owned: false);
        }
        var codepoints = Codepoints(File.ReadAllText(charsPath, Encoding.UTF8));
        var font = RL.Raylib.LoadFontFromMemory(".ttf", File.ReadAllBytes(fontPath), LargestSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            log.Warning($"font: {fontPath} could not be loaded; Chinese text will not show");
            return new FontAtlas(RL.Raylib.GetFontDefault(), owned: false);
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        return new FontAtlas(font, owned: true);
    }

    /// <summary>The distinct printable characters of a character list, as codepoints.</summary>
    public static int[] Codepoints(string chars) =>
        chars.EnumerateRunes().Where(r => !Rune.IsControl(r)).Select(r => r.Value).Distinct().ToArray();

    /// <summary>How far a character moves the pen at <paramref name="size"/> pixels (or canvas units).</summary>
    public unsafe float Advance(Rune rune, float size)
    {
        if (!mAdvances.TryGetValue(rune.Value, out var advance))
        {
            int index = RL.Raylib.GetGlyphIndex(Font, rune.Value);
            var glyph = Font.Glyphs[index];
            advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
            mAdvances[rune.Value] = advance;
        }
        return advance * size / Font.BaseSize;
    }

    public void Dispose()
    {
        if (mOwned) RL.Raylib.UnloadFont(Font);
        if (TextShader is { } shader) RL.Raylib.UnloadShader(shader);
    }
}
