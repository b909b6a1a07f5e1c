using Velmora.Engine.Core;

namespace Velmora.Desktop.Hosting;

/// <summary>The one way a game ends, in the window, headless or from a signal.</summary>
public static class GameExit
{
    /// <summary>Ends the game the way the window's close button does: quit hooks, then the preferences are saved.</summary>
    public static void Quit(World world)
    {
        world.NotifyQuit();
        world.Prefs.SaveWhole(world.Log);
    }
}
