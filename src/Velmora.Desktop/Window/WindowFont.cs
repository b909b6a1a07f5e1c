using Velmora.Engine.Core;

namespace Velmora.Desktop.Window;

/// <summary>
/// The font the window draws with, rasterised again at a larger size when the window grows past what
/// its atlas was made for (<see cref="FontAtlas.SizeFor"/>), so texts stay crisp in a larger window.
/// The new glyphs are rasterised on a worker; the old atlas draws until the new one is ready. A window
/// made smaller keeps its atlas.
/// </summary>
public sealed class WindowFont : IDisposable
{
    private readonly ILog mLog;
    private Task<FontAtlas.Rasterised?>? mRasterising;

    public WindowFont(FontAtlas font, ILog log)
    {
        Current = font;
        mLog = log;
    }

    public FontAtlas Current { get; private set; }

    /// <summary>Call once a frame with the camera's scale; true when <see cref="Current"/> changed in this call.</summary>
    public bool Follow(float cameraScale)
    {
        if (!Current.IsBundled) return false;
        if (mRasterising is { } rasterising)
        {
            if (!rasterising.IsCompleted) return false;
            mRasterising = null;
            var next = FontAtlas.Finish(rasterising, mLog);
            if (!next.IsBundled)
            {
                next.Dispose();
                return false;
            }
            Current.Dispose();
            Current = next;
            NativeHeap.Trim();
            return true;
        }
        int wanted = FontAtlas.SizeFor(cameraScale);
        if (wanted > Current.Size) mRasterising = FontAtlas.RasteriseBundledAsync(wanted);
        return false;
    }

    public void Dispose()
    {
        // A rasterisation still running finishes on its own; its glyphs are small beside the exit.
        Current.Dispose();
    }
}
