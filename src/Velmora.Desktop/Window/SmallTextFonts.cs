using Velmora.Engine.Core;

namespace Velmora.Desktop.Window;

/// <summary>
/// Atlases for texts drawn much smaller than the window's font was rasterised for: a label of 10
/// pixels drawn from glyphs of 32 loses strokes to the filtering ("锤子" reads "铤了"), so such a
/// text is drawn from glyphs rasterised at its size (exactly up to 12 pixels, where every stroke
/// counts; above, on a short ladder of sizes at most half as large again as drawn, so that a
/// window's dozen text sizes share three or four atlases), made on a worker, one size at a time.
/// An atlas holds only the characters drawn at its size (a few dozen, not the font's whole list:
/// a page of texture instead of megabytes); a text with a character it lacks makes it again with
/// that one added. The size is the text's at rest (its font size on this window): a text scaled
/// for a moment (a panel popping in) keeps its glyphs. Until its atlas is up a text draws from the
/// window's font; an atlas not drawn with for a while is let go.
/// </summary>
public sealed class SmallTextFonts : IDisposable
{
    /// <summary>Texts drawn below this share of the window font's size get an atlas of their own size (the filtering keeps strokes down to half).</summary>
    public const float Below = 0.5f;

    /// <summary>The smallest size an atlas is rasterised at.</summary>
    public const int Smallest = 6;

    private const double KeepSeconds = 10;

    private readonly ILog mLog;
    private readonly Dictionary<int, Size> mSizes = new();
    private Task<FontAtlas.Rasterised?>? mRasterising;
    private Size? mRasterisingFor;
    private HashSet<int>? mRasterisingChars;

    public SmallTextFonts(ILog log) => mLog = log;

    // Above 12 pixels the sizes go in steps no text is drawn more than half as small again as.
    private static readonly int[] Ladder = [16, 24, 32, 48];

    /// <summary>One size's atlas, the characters in it and those texts drawn at it asked for.</summary>
    private sealed class Size
    {
        public FontAtlas? Font;
        public HashSet<int> Has = new();
        public readonly HashSet<int> Wanted = new();
        public double LastUsed;
    }

    /// <summary>The pixel size to rasterise a text drawn at <paramref name="pixels"/> with, or 0 when the window's font of <paramref name="fontSize"/> draws it well.</summary>
    public static int SizeFor(float pixels, int fontSize)
    {
        if (pixels >= fontSize * Below || pixels <= 0) return 0;
        int size = Math.Max(Smallest, (int)MathF.Round(pixels));
        if (size <= 12) return size;
        foreach (int step in Ladder)
            if (step >= pixels) return step;
        return 0;
    }

    /// <summary>How many sizes have an atlas now.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (var (_, s) in mSizes)
                if (s.Font != null) count++;
            return count;
        }
    }

    /// <summary>
    /// The atlas to draw a text of <paramref name="pixels"/> made of <paramref name="lines"/>' characters
    /// with, or null for <paramref name="main"/> (also while its own is made).
    /// </summary>
    public FontAtlas? For(float pixels, FontAtlas main, double now, List<(int[] Codepoints, float Width)> lines)
    {
        if (!main.IsBundled) return null;
        int size = SizeFor(pixels, main.Size);
        if (size == 0) return null;
        if (!mSizes.TryGetValue(size, out var entry)) mSizes[size] = entry = new Size();
        entry.LastUsed = now;
        bool missing = false;
        foreach (var (codepoints, _) in lines)
            foreach (int c in codepoints)
                if (!entry.Has.Contains(c))
                {
                    missing = true;
                    entry.Wanted.Add(c);
                }
        if (!missing) return entry.Font;
        if (mRasterising == null)
        {
            entry.Wanted.UnionWith(entry.Has);
            mRasterisingFor = entry;
            mRasterisingChars = new HashSet<int>(entry.Wanted);
            mRasterising = FontAtlas.RasteriseBundledAsync(size, [.. mRasterisingChars]);
        }
        return null;
    }

    /// <summary>Once a frame, on the window's thread: uploads a finished atlas and lets go of those long unused.</summary>
    public void Update(double now)
    {
        if (mRasterising is { IsCompleted: true } done)
        {
            var entry = mRasterisingFor!;
            var chars = mRasterisingChars!;
            mRasterising = null;
            mRasterisingFor = null;
            mRasterisingChars = null;
            var font = FontAtlas.Finish(done, mLog);
            // A size let go while its atlas was made takes no atlas.
            if (font.IsBundled && mSizes.ContainsValue(entry))
            {
                entry.Font?.Dispose();
                entry.Font = font;
                entry.Has = chars;
                mLog.Info($"text: glyphs of {font.Size} px for the texts drawn that small ({chars.Count} characters)");
            }
            else font.Dispose();
        }
        List<int>? old = null;
        foreach (var (size, entry) in mSizes)
            if (now - entry.LastUsed > KeepSeconds && entry != mRasterisingFor) (old ??= new()).Add(size);
        if (old == null) return;
        foreach (var size in old)
        {
            mSizes[size].Font?.Dispose();
            mSizes.Remove(size);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in mSizes) entry.Font?.Dispose();
        mSizes.Clear();
    }
}
