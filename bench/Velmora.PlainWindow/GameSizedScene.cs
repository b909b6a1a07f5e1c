/*
 * Loads a font atlas and a set of gradient textures into raylib, then draws them the same way on
 * each call. Load does the costly work once, the font first and the pictures after it, and keeps
 * the results in fields that Draw only reads. Load uploads to the graphics card, so the window
 * must already be open, and Draw belongs between BeginDrawing and EndDrawing.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

/// <summary>The font atlas and textures of the game's sizes, drawn as one static frame.</summary>
internal sealed unsafe class GameSizedScene
{
    // What the game uses in a 540 × 960 window: glyphs at 64 pixels, the library's padding.
    private const int GlyphSize = 64;
    private const int Padding = 4;

    /// <summary>
    /// The atlas has one channel, read here as red and used as alpha. The default shader would see
    /// opaque texels and paint each glyph's whole box.
    /// </summary>
    private const string CoverageShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).r) * colDiffuse; }
        """;

    /// <summary>
    /// List order is drawing order, so the backdrop must be added first.
    /// </summary>
    private readonly List<(Texture2D Texture, int X, int Y)> mTextures = new();
    private Font mFont;
    private Shader mShader;
    private string mText = "";

    public static GameSizedScene Load(string folder)
    {
        var scene = new GameSizedScene();
        scene.LoadFont(Path.Combine(folder, "fonts", "velmora-cjk.ttf"), Path.Combine(folder, "fonts", "chars.txt"));
        // The game screen's backdrop and tray, twelve block faces and ten icons, painted at their drawn size.
        scene.Add(540, 960, 0, 0);
        scene.Add(540, 660, 0, 200);
        // Five to a row: i = 7 lands at x = 20 + 2 * 100 = 220, y = 300 + 1 * 100 = 400.
        for (int i = 0; i < 12; i++) scene.Add(88, 88, 20 + i % 5 * 100, 300 + i / 5 * 100);
        for (int i = 0; i < 10; i++) scene.Add(64, 64, 20 + i * 50, 860);
        return scene;
    }

    private void Add(int width, int height, int x, int y)
    {
        // The position also serves as the gradient's direction in degrees.
        var image = Raylib.GenImageGradientLinear(width, height, x + y, new Color(200, 120, 60, 255), new Color(60, 120, 200, 200));
        // Trilinear filtering blends between mipmap levels, so they are built before the upload.
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        mTextures.Add((texture, x, y));
    }

    private void LoadFont(string fontPath, string charsPath)
    {
        var chars = File.ReadAllText(charsPath, Encoding.UTF8);
        // Runes rather than chars, so a surrogate pair becomes one code point; line breaks and
        // repeats take no glyph.
        var codepoints = chars.EnumerateRunes().Where(r => !Rune.IsControl(r)).Select(r => r.Value).Distinct().ToArray();
        mText = new string(chars.Where(c => c >= 0x4E00).Take(10).ToArray());
        var bytes = File.ReadAllBytes(fontPath);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, GlyphSize, cp, codepoints.Length, FontType.Default);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, GlyphSize, Padding, 0);
        // One byte a pixel, the glyphs' coverage, as the game keeps it.
        int count = atlas.Width * atlas.Height;
        var coverage = (byte*)NativeMemory.Alloc((nuint)count);
        // The atlas holds gray and alpha in pairs, and the odd byte is the alpha: pixel 3 takes
        // byte 7.
        for (int i = 0; i < count; i++) coverage[i] = ((byte*)atlas.Data)[2 * i + 1];
        var image = new Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var texture = Raylib.LoadTextureFromImage(image);
        // The upload has copied the pixels. This buffer came from NativeMemory, so it is freed
        // there and not through UnloadImage.
        NativeMemory.Free(coverage);
        Raylib.UnloadImage(atlas);
        for (int i = 0; i < codepoints.Length; i++)
        {
            // Glyph pictures were needed only to build the atlas; clearing the field leaves no
            // pointer to freed memory in the font.
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        mFont = new Font { BaseSize = GlyphSize, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs, Texture = texture };
        // A null vertex shader selects raylib's default one.
        mShader = Raylib.LoadShaderFromMemory(null, CoverageShader);
    }

    public void Draw()
    {
        foreach (var (texture, x, y) in mTextures) Raylib.DrawTexture(texture, x, y, Color.White);
        Raylib.BeginShaderMode(mShader);
        // Drawn at 48 from glyphs of 64, a scale of 0.75, which the bilinear filter smooths.
        Raylib.DrawTextEx(mFont, mText, new System.Numerics.Vector2(40, 120), 48, 0, Color.Black);
        Raylib.EndShaderMode();
    }
}
