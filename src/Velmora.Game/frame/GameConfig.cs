namespace Velmora.Game.Frame;

/// <summary>
/// The game switches: logging and adverts (set on the component in the start scene, both on by
/// default), the two stored sound flags, stored inverted: 1 for sound on, 0 for muted, and the
/// stored shake switch (1 on, 0 off).
/// </summary>
public sealed class GameConfig : MonoSingleton<GameConfig>
{
    public const string KEY_MUSIC_MUTE = "key_music_mute";
    public const string KEY_AUDIO_MUTE = "key_audio_mute";
    /// <summary>The screen shake of merges (the vibration): stored like the sound, 1 on (the default), 0 off.</summary>
    public const string KEY_SHAKE = "key_shake";

    public bool isLogDebug = true;
    public bool isShowAd = true;

    public bool isMusicMute
    {
        get => Prefs.GetInt(KEY_MUSIC_MUTE, 1) == 0;
        set => Prefs.SetInt(KEY_MUSIC_MUTE, value ? 0 : 1);
    }

    public bool isAudioMute
    {
        get => Prefs.GetInt(KEY_AUDIO_MUTE, 1) == 0;
        set => Prefs.SetInt(KEY_AUDIO_MUTE, value ? 0 : 1);
    }

    public bool isShake
    {
        get => Prefs.GetInt(KEY_SHAKE, 1) != 0;
        set => Prefs.SetInt(KEY_SHAKE, value ? 1 : 0);
    }

    // Survives scene loads on a phone; this game has one scene, so there is nothing more to do.
    protected override void Awake() => base.Awake();
}
