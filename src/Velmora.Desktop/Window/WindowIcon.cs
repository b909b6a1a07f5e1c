using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;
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
