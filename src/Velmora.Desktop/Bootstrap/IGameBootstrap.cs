using Microsoft.Extensions.Configuration;
using Velmora.Desktop.Settings;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// Where the game begins. The host has made the world (preferences, seeded random source,
/// platform, audio) before it calls <see cref="Start"/> once; the bootstrap builds the first scene.
/// A bootstrap that is disposable is disposed when the run ends.
/// </summary>
public interface IGameBootstrap
{
    /// <param name="world">The running world, already current.</param>
    /// <param name="settings">The settings after every layer (file, environment, command line).</param>
    /// <param name="configuration">The same settings as configuration, for parts that read their own section.</param>
    /// <param name="dataDir">The save data folder; it exists.</param>
    void Start(World world, GameSettings settings, IConfiguration configuration, string dataDir);
}
