using Velmora.Engine.Core;

namespace Velmora.Game.Host;

/// <summary>Where the host registers itself for a world, before the game first asks for it.</summary>
public static class HostBridge
{
    public static void Register(World world, IHostBridge host) => world.Services.Set(host);

    public static IHostBridge? Find(World world) => world.Services.Find<IHostBridge>();
}
