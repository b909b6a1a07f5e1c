using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Audio;
using Velmora.Game.Frame;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;

namespace Velmora.Game.Start;

/// <summary>
/// The one scene the game starts in: the root canvas "Canvas", the switches, the sound players, the
/// frame helpers, and the start-up components <see cref="GameManager"/> and <see cref="Main"/>.
/// </summary>
public static class StartScene
{
    /// <summary>Builds the scene; <see cref="GameManager"/> opens the loading screen before its first frame.</summary>
    public static void Build(World world, bool logDebug = true, bool showAd = true)
    {
        BuildCanvas(world);
        GameViews.Register(UIManager.Instance);
        var config = GameConfig.Instance;
        config.isLogDebug = logDebug;
        config.isShowAd = showAd;
        _ = MonoHelper.Instance;
        _ = ThreadManager.Instance;
        SoundPlayers(world);
        _ = AdManager.Instance;
        new Node(world, "GameManager").AddComponent<GameManager>();
        new Node(world, "Main").AddComponent<Main>();
        PauseCard.Build(world);
        new Node(world, nameof(PanelKeys)).AddComponent<PanelKeys>();
        new Node(world, nameof(StorageWarning)).AddComponent<StorageWarning>();
    }

    /// <summary>The root canvas, once; the host may make it early to show a splash on it.</summary>
    public static Node BuildCanvas(World world)
    {
        var existing = world.Find("Canvas");
        if (existing != null) return existing;
        var canvas = new Node(world, "Canvas") { Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) };
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private static void SoundPlayers(World world)
    {
        var effects = new Node(world, nameof(AMManager));
        effects.AddComponent<AudioSource>();
        effects.AddComponent<AMManager>();
        var music = new Node(world, nameof(BMManager));
        music.AddComponent<AudioSource>();
        music.AddComponent<BMManager>();
        new Node(world, nameof(AudioManager)).AddComponent<AudioManager>();
        BMManager.Instance.play(SoundBank.MUSIC);
    }
}
