
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Frame;

namespace Velmora.Game.Audio;

/// <summary>
/// The sound-effect player: one source, so each effect cuts off the one before. The stored mute
/// flag is read again on every play. Button presses answer with a click on a second source, so
/// that a press never cuts off a merge or a coin sound.
/// </summary>
public sealed class AMManager : MonoSingleton<AMManager>
{
    public AudioSource mAudioSource = null!;
    private AudioSource mClickSource = null!;

    protected override void Awake()
    {
        base.Awake();
        // Made on first use, the player has no source on its node yet; it brings its own.
        mAudioSource = ComponentEtx.GetOrAddComponent<AudioSource>(Node);
        mClickSource = Node.AddComponent<AudioSource>();
        World.ButtonPressed += OnAnyPressed;
    }

    protected override void OnDestroy()
    {
        World.ButtonPressed -= OnAnyPressed;
        base.OnDestroy();
    }

    private void OnAnyPressed(Button button)
    {
        if (!button.Interactable) return;
        mClickSource.Clip = World.Resources.LoadSound("audio/" + SoundBank.CLICK);
        mClickSource.Mute = GameConfig.Instance.isAudioMute;
        mClickSource.Play();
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
