using Velmora.Game.Ads;
using Velmora.Game.Host;
using Velmora.Game.Tests.Host;

namespace Velmora.Game.Tests.Ads;

/// <summary>
/// A game world with a scripted network and a recording host, placement ids that read well in
/// assertions, and the manager made but not yet started (step a frame to start it).
/// </summary>
public sealed class AdFixture : IDisposable
{
    public const string REWARD = "reward";
    public const string INTER = "inter";
    public const string BACK = "back";
    public const string NATIVE = "native";

    public AdFixture(bool adsOn = true)
    {
        Game = new GameFixture();
        HostBridge.Register(Game.World, Host);
        var settings = new AdSettings
        {
            Enabled = adsOn, AppId = "app", AppKey = "key",
            RewardId = REWARD, InterstitialId = INTER, BackInterstitialId = BACK, NativeId = NATIVE,
        };
        AdNetwork.Start(Game.World, Network, settings);
        Manager = AdManager.Instance;
    }

    public GameFixture Game { get; }
    public ScriptedAdNetwork Network { get; } = new();
    public RecordingHost Host { get; } = new();
    public AdManager Manager { get; }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Starts the manager (its start-up loads), then forgets what that requested and sent.</summary>
    public void StartAndForget()
    {
        Step();
        Network.Calls.Clear();
        Host.Events.Clear();
    }

    // The ids are the world's: the next test's world starts from the defaults, so nothing is left to undo.
    public void Dispose() { }
}
