using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Ads;

/// <summary>
/// Where the advertising network of a world is registered. The start-up registers and starts it
/// (<see cref="Start"/>) before <see cref="AdManager"/> starts; units made before that find none.
/// </summary>
public static class AdNetwork
{
    public static void Register(World world, IAdNetwork network) => world.Services.Set(network);

    /// <summary>The registered network, or null.</summary>
    public static IAdNetwork? Find(World world) => world.Services.Find<IAdNetwork>();

    /// <summary>The registered network, or (with a warning) one that never fills, so the game plays on without adverts.</summary>
    public static IAdNetwork Of(World world)
    {
        var network = Find(world);
        if (network != null) return network;
        world.Log.Warning("AdNetwork: no advertising network registered; no advert will load");
        network = new IdleAdNetwork();
        Register(world, network);
        return network;
    }

    /// <summary>
    /// Keeps the settings in the world (the placement ids, <see cref="AdUnitId"/>), sets the switch, registers the network and starts it with
    /// the application id and key; <paramref name="initialised"/> runs once it reports success.
    /// Call after the start scene's <see cref="GameConfig"/> exists, so the switch lands on it.
    /// </summary>
    public static void Start(World world, IAdNetwork network, AdSettings settings, Action? initialised = null)
    {
        world.MakeCurrent();
        world.Services.Set(settings);
        GameConfig.Instance.isShowAd = settings.Enabled;
        Register(world, network);
        network.init(settings.AppId, settings.AppKey, new AdInitListener(initialised));
    }
}
