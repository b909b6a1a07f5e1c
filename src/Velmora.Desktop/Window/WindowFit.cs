namespace Velmora.Desktop.Window;

/// <summary>
/// Fits the window to the screen it opens on. A first window (nothing saved) is the default size,
/// made smaller where that is taller than <see cref="HeightShare"/> of the screen, the board's 9:16
/// kept, and centred. A saved window larger than the screen is brought down to that share (its own
/// proportions kept), and a saved place is moved so that the whole window lies on the screen.
/// </summary>
public static class WindowFit
{
    /// <summary>The most of the screen's height a window opens at: the rest is the title bar and the panels.</summary>
    public const float HeightShare = 0.9f;

    /// <summary>A screen's area in the desktop's coordinates.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>The placement to open <paramref name="saved"/> (null: the first window) on <paramref name="screen"/>.</summary>
    public static WindowPlacement Fit(WindowPlacement? saved, Area screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return saved ?? WindowPlacement.Default;
        int maxHeight = (int)(screen.Height * HeightShare);
        int width, height;
        if (saved == null)
        {
            height = Math.Min(DesktopWindow.DefaultHeight, maxHeight);
            width = height * 9 / 16;
            if (width > screen.Width)
            {
                width = screen.Width;
                height = width * 16 / 9;
            }
        }
        else if (saved.Width > screen.Width || saved.Height > screen.Height)
        {
            float shrink = MathF.Min(screen.Width / (float)saved.Width, maxHeight / (float)saved.Height);
            width = (int)(saved.Width * shrink);
            height = (int)(saved.Height * shrink);
        }
        else
        {
            (width, height) = (saved.Width, saved.Height);
        }
        width = Math.Max(width, WindowPlacement.MinWidth);
        height = Math.Max(height, WindowPlacement.MinHeight);

        int x = screen.X + (screen.Width - width) / 2, y = screen.Y + (screen.Height - height) / 2;
        if (saved is { X: int sx, Y: int sy })
        {
            x = Math.Clamp(sx, screen.X, Math.Max(screen.X, screen.X + screen.Width - width));
            y = Math.Clamp(sy, screen.Y, Math.Max(screen.Y, screen.Y + screen.Height - height));
        }
        return new WindowPlacement(width, height, x, y);
    }
}
