namespace Velmora.Engine.Audio;

/// <summary>What plays the sources' clips: a sound device, or nothing.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);

    /// <summary>Applies a changed volume or mute.</summary>
    void Refresh(AudioSource source);

    /// <summary>Called every frame for a playing source (looping, streaming).</summary>
    void Tick(AudioSource source);
}

/// <summary>No sound device: plays nothing, but remembers what was asked, for tests.</summary>
public sealed class NullAudio : IAudioBackend
{
    public List<(string Clip, bool Muted)> Played { get; } = new();

    public void Play(AudioSource source) => Played.Add((source.Clip?.Name ?? "", source.Mute));
    public void Stop(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
    public void Refresh(AudioSource source) { }
    public void Tick(AudioSource source) { }
}
