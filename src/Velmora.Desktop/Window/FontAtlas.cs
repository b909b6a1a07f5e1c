using System.Text;
using Velmora.Engine;
using RL = Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// The bundled CJK font, rasterised once at a large size for every character listed in
/// chars.txt beside it (the characters the subset was made for), and drawn scaled down with
/// bilinear filtering. Without the bundled files the built-in font stands in, Latin only.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    /// <summary>Pixels of the rasterised glyphs; texts are drawn scaled from this size.</summary>
    public const int BaseSize = 96;

    public const string FontFile = "fonts/velmora-cjk.ttf";
    public const string CharsFile = "fonts/chars.txt";

    private readonly Dictionary<int, float> mAdvances = new();
    private readonly bool mOwned;

    private FontAtlas(RL.Font font, bool owned)
    {
        Font = font;
        mOwned = owned;
    }

    public RL.Font Font { get; }

    /// <summary>Whether the bundled font was loaded (false: the built-in stand-in).</summary>
    public bool IsBundled => mOwned;

    /// <summary>
    /// Rasterises the bundled font's glyphs into an atlas image on another thread; needs no window, so
    /// it can start before the window opens. <see cref="Finish"/> uploads it once the window is open.
    /// </summary>
    public static Task<Rasterised?> RasteriseBundledAsync() => Task.Run(() => Rasterise(
        Path.Combine(AppContext.BaseDirectory, FontFile), Path.Combine(AppContext.BaseDirectory, CharsFile)));

    /// <summary>The glyphs and the atlas image of a font, not yet on the graphics card.</summary>
    public sealed unsafe class Rasterised
    {
        internal RL.GlyphInfo* Glyphs;
        internal RL.Rectangle* Recs;
        internal int Count;
        internal RL.Image Atlas;
        internal string Path = "";
    }

    private static unsafe Rasterised? Rasterise(string fontPath, string charsPath)
    {
        if (!File.Exists(fontPath) || !File.Exists(charsPath)) return null;
        var codepoints = Codepoints(File.ReadAllText(charsPath, Encoding.UTF8));
        var bytes = File.ReadAllBytes(fontPath);
        RL.GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = codepoints)
            glyphs = RL.Raylib.LoadFontData(data, bytes.Length, BaseSize, cp, codepoints.Length, RL.FontType.Default);
        if (glyphs == null) return new Rasterised { Path = fontPath };
        RL.Rectangle* recs = null;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        return new Rasterised { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas, Path = fontPath };
    }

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
        if (r.Glyphs == null || r.Atlas.Width == 0)
        {
            log.Warning($"font: {r.Path} could not be loaded; Chinese text will not show");
            return new FontAtlas(RL.Raylib.GetFontDefault(), owned: false);
        }
        var font = new RL.Font
        {
            BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = Padding,
            Glyphs = r.Glyphs, Recs = r.Recs, Texture = RL.Raylib.LoadTextureFromImage(r.Atlas),
        };
        RL.Raylib.UnloadImage(r.Atlas);
        if (font.Texture.Id == 0)
        {
            RL.Raylib.UnloadFont(font);
            log.Warning($"font: {r.Path} could not be loaded; Chinese text will not show");
            return new FontAtlas(RL.Raylib.GetFontDefault(), owned: false);
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        return new FontAtlas(font, owned: true);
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
        var font = RL.Raylib.LoadFontFromMemory(".ttf", File.ReadAllBytes(fontPath), BaseSize, codepoints, codepoints.Length);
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
    }
}
