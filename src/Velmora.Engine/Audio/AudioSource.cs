using Velmora.Engine.Core;
using Velmora.Engine.Resources;

namespace Velmora.Engine.Audio;

/// <summary>Plays one clip at a time through the world's audio backend.</summary>
public sealed class AudioSource : Component
{
    private bool mMute;
    private float mVolume = 1;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }

    public bool Mute
    {
        get => mMute;
        set { mMute = value; World.Audio.Refresh(this); }
    }

    public float Volume
    {
        get => mVolume;
        set { mVolume = Math.Clamp(value, 0, 1); World.Audio.Refresh(this); }
    }

    /// <summary>The effective volume: 0 while muted.</summary>
    public float EffectiveVolume => mMute ? 0 : mVolume;

    public bool IsPlaying => World.Audio.IsPlaying(this);

    /// <summary>Starts the clip from its beginning, cutting off what this source was playing.</summary>
    public void Play()
    {
        if (Clip == null) return;
        World.Audio.Play(this);
    }

    public void Stop() => World.Audio.Stop(this);

    protected internal override void Update(float deltaTime) => World.Audio.Tick(this);

    protected internal override void OnDestroy() => World.Audio.Stop(this);
}
