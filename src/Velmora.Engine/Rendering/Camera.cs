using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Maps the reference canvas (1080 × 1920 units, origin at its centre, y up) to window pixels
/// (origin bottom-left, y up), scaled uniformly to fit and letterboxed.
/// </summary>
public sealed class Camera
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    public Camera(int screenWidth, int screenHeight) => Resize(screenWidth, screenHeight);

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Pixels of letterbox left of and below the canvas.</summary>
    public Vector2 Offset { get; private set; }

    public void Resize(int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        Scale = Math.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);
        Offset = new Vector2((ScreenWidth - ReferenceWidth * Scale) / 2, (ScreenHeight - ReferenceHeight * Scale) / 2);
    }

    public Vector2 WorldToScreen(Vector3 world) =>
        new(Offset.X + (world.X + ReferenceWidth / 2) * Scale, Offset.Y + (world.Y + ReferenceHeight / 2) * Scale);

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(new Vector3(world, 0));

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new((screen.X - Offset.X) / Scale - ReferenceWidth / 2, (screen.Y - Offset.Y) / Scale - ReferenceHeight / 2);

    /// <summary>A point of the canvas given from its top-left corner with y down (as scripts give them).</summary>
    public Vector2 CanvasTopLeftToScreen(float x, float y) =>
        WorldToScreen(new Vector2(x - ReferenceWidth / 2, ReferenceHeight / 2 - y));
}
