using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Game.Art;
using RL = Raylib_cs;

namespace Velmora.Desktop.Window;

/// <summary>The window's icon: painted on a worker once the first frame is drawn (the splash's painting comes first), set when ready.</summary>
internal sealed class WindowIcon
{
    /// <summary>Pixels a side: what title bars and task switchers show, scaled down by the desktop as it needs.</summary>
    public const int Size = 128;

    private Task<PixelImage>? mPainting;
    private bool mSet;

    /// <summary>Starts the painting at the first call; sets the icon once it is painted. A failed painting leaves the desktop's default icon.</summary>
    public unsafe void SetWhenPainted(ILog log)
    {
        mPainting ??= Task.Run(() => AppIconArt.Render(Size));
        if (mSet || !mPainting.IsCompleted) return;
        mSet = true;
        if (!mPainting.IsCompletedSuccessfully)
        {
            log.Warning($"the window's icon could not be painted: {mPainting.Exception?.GetBaseException().Message}");
            return;
        }
        var icon = mPainting.Result;
        fixed (byte* pixels = icon.Rgba)
        {
            // The library copies the pixels.
            RL.Raylib.SetWindowIcon(new RL.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
