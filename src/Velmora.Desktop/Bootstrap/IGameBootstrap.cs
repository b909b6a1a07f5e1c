using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Where the game begins. The host has made the world (preferences, seeded random source,
/// platform, audio) before it calls <see cref="Start"/> once; the bootstrap builds the first scene.
/// </summary>
public interface IGameBootstrap
{
    /// <param name="world">The running world, already current.</param>
    /// <param name="settings">The settings after every layer (file, environment, command line).</param>
    /// <param name="dataDir">The save data folder; it exists.</param>
    void Start(World world, GameSettings settings, string dataDir);
}
