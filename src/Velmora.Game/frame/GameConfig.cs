namespace Velmora.Game;

/// <summary>
/// The game switches: logging and adverts (set on the component in the start scene, both on by
/// default) and the two stored sound flags, stored inverted: 1 for sound on, 0 for muted.
/// </summary>
public sealed class GameConfig : MonoSingleton<GameConfig>
{
    public const string KEY_MUSIC_MUTE = "key_music_mute";
    public const string KEY_AUDIO_MUTE = "key_audio_mute";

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

    // Survives scene loads on a phone; this game has one scene, so there is nothing more to do.
    protected override void Awake() => base.Awake();
}
