using Velmora.Engine.Core;

namespace Velmora.Engine.Resources;

/// <summary>Maps resource paths to templates, sprites, text resources and sounds.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> mTemplates = new();
    private readonly Dictionary<string, Func<Sprite>> mSpriteMakers = new();
    private readonly Dictionary<string, Sprite> mSprites = new();
    private readonly Dictionary<string, Func<string>> mTexts = new();
    private readonly Dictionary<string, Func<SoundClip>> mSoundMakers = new();
    private readonly Dictionary<string, SoundClip> mSounds = new();

    internal ResourceRegistry(World world) { }

    public void RegisterTemplate(string path, Func<Node> build) => mTemplates[path] = new Template(path, build);

    /// <summary>Registers a sprite maker; the sprite is made on first use and kept.</summary>
    public void RegisterSprite(string path, Func<Sprite> make)
    {
        mSpriteMakers[path] = make;
        mSprites.Remove(path);
    }

    public void RegisterText(string path, Func<string> read) => mTexts[path] = read;

    public void RegisterSound(string path, Func<SoundClip> make)
    {
        mSoundMakers[path] = make;
        mSounds.Remove(path);
    }

    /// <summary>The template at a path, or null.</summary>
    public Template? LoadTemplate(string path) => mTemplates.GetValueOrDefault(path);

    /// <summary>A copy of the template at a path under <paramref name="parent"/>, or null when there is none.</summary>
    public Node? Instantiate(string path, Node? parent = null) => LoadTemplate(path)?.Instantiate(parent);

    public Sprite? LoadSprite(string path)
    {
        if (mSprites.TryGetValue(path, out var s)) return s;
        if (!mSpriteMakers.TryGetValue(path, out var make)) return null;
        s = make();
        mSprites[path] = s;
        return s;
    }

    /// <summary>The text of a text resource, or null.</summary>
    public string? LoadText(string path) => mTexts.TryGetValue(path, out var read) ? read() : null;

    public SoundClip? LoadSound(string path)
    {
        if (mSounds.TryGetValue(path, out var s)) return s;
        if (!mSoundMakers.TryGetValue(path, out var make)) return null;
        s = make();
        mSounds[path] = s;
        return s;
    }

    public IEnumerable<string> TemplatePaths => mTemplates.Keys;
    public IEnumerable<string> SpritePaths => mSpriteMakers.Keys;
    public IEnumerable<string> SoundPaths => mSoundMakers.Keys;
}
