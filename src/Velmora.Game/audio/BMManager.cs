
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Audio;

/// <summary>The music player: loops one clip, muted while the stored music flag says so.</summary>
public sealed class BMManager : MonoSingleton<BMManager>
{
    public AudioSource mAudioSource = null!;

    protected override void Awake()
    {
        base.Awake();
        mAudioSource = ComponentEtx.GetOrAddComponent<AudioSource>(Node);
    }

    /// <summary>Loops the clip "audio/" + name; the desktop edition starts the music with play("bgm").</summary>
    public void play(string name)
    {
        mAudioSource.Clip = World.Resources.LoadSound("audio/" + name);
        mAudioSource.Loop = true;
        mAudioSource.Mute = GameConfig.Instance.isMusicMute;
        mAudioSource.Play();
    }

    public void setMute(bool mute) => mAudioSource.Mute = mute;
}
