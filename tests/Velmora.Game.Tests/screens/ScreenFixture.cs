using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;
using Velmora.Game.Board;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using Velmora.Game.Screens;
using Velmora.Game.Start;
using Velmora.Game.Tests.Ads;
using Velmora.Game.Tests.Host;

namespace Velmora.Game.Tests.Screens;

/// <summary>
/// The real start scene on the headless host: every resource registered, a recording host, and a
/// scripted ad network (adverts on) or rewards granted at once (adverts off). No server is set, so
/// server calls fail quietly and credits wait in the outbox.
/// </summary>
public sealed class ScreenFixture : IDisposable
{
    private readonly AdFixture mAds;

    public ScreenFixture(bool ads = false, Action<World>? beforeStart = null)
    {
        mAds = new AdFixture(adsOn: ads);
        GameResources.Register(World.Resources);
        beforeStart?.Invoke(World);
        StartScene.Build(World, logDebug: true, showAd: ads);
    }

    public GameFixture Game => mAds.Game;
    public World World => Game.World;
    public HeadlessHost Host => Game.Host;
    public RecordingHost Device => mAds.Host;
    public ScriptedAdNetwork Network => mAds.Network;
    public PreferenceStore Prefs => World.Prefs;
    public GamePanel Board => GamePanel.Instance;
    public View? Top => UIManager.Instance.TopView;

    /// <summary>Skips the loading screen: the game screen opens as the host's goMain would, and its first frame runs.</summary>
    public GameScenes OpenGame()
    {
        Step();
        World.FindComponent<Main>()!.goMain();
        Step(2);
        return (GameScenes)Top!;
    }

    /// <summary>Opens a panel over the game screen and runs its first frame.</summary>
    public T OpenPanel<T>(object? param = null) where T : View
    {
        UIManager.Instance.openPanel(typeof(T).Name, param);
        Step();
        return (T)Top!;
    }

    /// <summary>The active node of that name.</summary>
    public Node Node(string name) => World.Find(name) ?? throw new InvalidOperationException($"no active node \"{name}\"");

    public Text Text(string name) => Node(name).GetComponent<Text>()!;

    public void Click(string name) => Game.Click(Node(name));

    public void Step(int frames = 1) => Game.Step(frames);

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Makes the rewarded video ready.</summary>
    public void FillReward() => Network.fill(AdFixture.REWARD);

    /// <summary>The shown rewarded video plays to its reward and closes.</summary>
    public void WatchReward()
    {
        Network.Rewarded!.onVideoRewarded(AdFixture.REWARD);
        Network.Rewarded!.onVideoClosed(AdFixture.REWARD, true);
    }

    /// <summary>Counts "event_game_pause" posts: true pauses, false resumes.</summary>
    public List<bool> Pauses()
    {
        var posts = new List<bool>();
        EventBus.Instance.RegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, posts.Add);
        return posts;
    }

    /// <summary>Credits waiting for the server, as "money/adCount".</summary>
    public List<string> Credits() => CreditOutbox.Instance.Credits().Select(c => $"{c.money}/{c.ad_count}").ToList();

    public void Dispose() => mAds.Dispose();
}
