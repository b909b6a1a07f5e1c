using Velmora.Engine.Resources;

namespace Velmora.Desktop.Window;

/// <summary>
/// The textures made for sprites and when each was last drawn. A large texture that has not been drawn
/// for <see cref="KeepSeconds"/> is let go (the loading screen's backdrop once play has begun, a panel's
/// art long after it closed); its sprite is painted again if it ever shows again. Small textures stay:
/// together they weigh little, and freeing them would give the system nothing back.
/// </summary>
public sealed class TextureCache<T>
{
    private readonly Dictionary<Sprite, Entry> mEntries = new();
    private readonly List<Sprite> mGone = new();
    private readonly Action<T> mUnload;

    /// <param name="unload">Frees a texture on the graphics card.</param>
    public TextureCache(Action<T> unload, double keepSeconds, long largeBytes)
    {
        mUnload = unload;
        KeepSeconds = keepSeconds;
        LargeBytes = largeBytes;
    }

    public double KeepSeconds { get; }

    /// <summary>Textures of this many bytes and more (with their mipmaps) may be let go.</summary>
    public long LargeBytes { get; }

    public int Count => mEntries.Count;

    /// <summary>
    /// Keeps a sprite's new texture, drawn at <paramref name="now"/> in a window drawing the canvas at
    /// <paramref name="windowScale"/>; the sprite holds it as its handle.
    /// </summary>
    public void Add(Sprite sprite, T texture, long bytes, double now, float windowScale = 1)
    {
        sprite.RendererHandle = texture;
        mEntries[sprite] = new Entry(texture, bytes, windowScale) { LastDrawn = now };
    }

    /// <summary>
    /// The sprite's texture, when it serves for drawing the sprite at <paramref name="scale"/> of its
    /// designed size in a window drawing the canvas at <paramref name="windowScale"/> (noted as drawn at
    /// <paramref name="now"/>). Otherwise lets go of the texture it had, if any, readies the sprite to be
    /// painted at that scale (<see cref="SpriteResolution"/>) and returns false: the caller makes its
    /// texture. Pixels already painted for it (and no texture yet) are left as they are.
    /// </summary>
    public bool TryGet(Sprite sprite, float scale, float windowScale, double now, out T texture)
    {
        if (mEntries.TryGetValue(sprite, out var entry))
        {
            if (!sprite.Scalable || !SpriteResolution.Repaint(sprite.PaintScale, scale, entry.WindowScale != windowScale))
            {
                entry.LastDrawn = now;
                texture = entry.Texture;
                return true;
            }
            mUnload(entry.Texture);
            mEntries.Remove(sprite);
            sprite.RendererHandle = null;
        }
        if (sprite.RendererHandle == null) sprite.PaintAt(scale);
        texture = default!;
        return false;
    }

    /// <summary>Lets go of the large textures not drawn for <see cref="KeepSeconds"/>; how many went.</summary>
    public int Sweep(double now)
    {
        foreach (var (sprite, entry) in mEntries)
            if (entry.Bytes >= LargeBytes && now - entry.LastDrawn > KeepSeconds) mGone.Add(sprite);
        foreach (var sprite in mGone)
        {
            mUnload(mEntries[sprite].Texture);
            mEntries.Remove(sprite);
            sprite.RendererHandle = null;
        }
        int count = mGone.Count;
        mGone.Clear();
        return count;
    }

    /// <summary>Lets go of every texture.</summary>
    public void Clear()
    {
        foreach (var (sprite, entry) in mEntries)
        {
            mUnload(entry.Texture);
            sprite.RendererHandle = null;
        }
        mEntries.Clear();
    }

    private sealed class Entry(T texture, long bytes, float windowScale)
    {
        public T Texture { get; } = texture;
        public long Bytes { get; } = bytes;
        public float WindowScale { get; } = windowScale;
        public double LastDrawn { get; set; }
    }
}
