using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The sound-effect player: one source, so each effect cuts off the one before. The stored mute
/// flag is read again on every play.
/// </summary>
public sealed class AMManager : MonoSingleton<AMManager>
{
    public AudioSource mAudioSource = null!;

    protected override void Awake()
    {
        base.Awake();
        // Made on first use, the player has no source on its node yet; it brings its own.
        mAudioSource = ComponentEtx.GetOrAddComponent<AudioSource>(Node);
    }

    /// <summary>Plays the clip "audio/" + name; a missing clip sounds nothing.</summary>
    public void play(string name)
    {
        mAudioSource.Clip = World.Resources.LoadSound("audio/" + name);
        mAudioSource.Mute = GameConfig.Instance.isAudioMute;
        mAudioSource.Play();
    }

    public void setMute(bool mute) => mAudioSource.Mute = mute;
}
