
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
