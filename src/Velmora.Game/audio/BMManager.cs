
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
