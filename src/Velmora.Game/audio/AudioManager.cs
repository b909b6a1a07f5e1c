
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Audio;

/// <summary>
/// A pair of sources on one node: the first for music (looping, playing from the start), the
/// second for effects. Kept for scenes that expect it; its play operations do nothing.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public AudioSource mBgMusic = null!;
    public AudioSource mAudio = null!;

    public float music_volume
    {
        get => mBgMusic.Volume;
        set => mBgMusic.Volume = value;
    }

    public float audio_volume
    {
        get => mAudio.Volume;
        set => mAudio.Volume = value;
    }

    protected override void Awake()
    {
        base.Awake();
        var sources = new List<AudioSource>();
        Node.GetComponents(sources);
        while (sources.Count < 2) sources.Add(Node.AddComponent<AudioSource>());
        mBgMusic = sources[0];
        mAudio = sources[1];
        mBgMusic.Loop = true;
        mAudio.Loop = false;
    }

    protected override void Start() => mBgMusic.Play();

    public void playMusic(string name) { }

    public void playAudio(string name) { }
}
