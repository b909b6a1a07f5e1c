using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The host around the game: toasts, vibration, permissions, analytics and the splash advert.</summary>
public interface IHostBridge
{
    void onEvent(string msg);
    void onEventMap(string msg, string key, string value);
    void requestPermission();
    void vibrator(int strength);
    void showToast(string msg);
    void ShowSplash();
}

/// <summary>Where the host registers itself for a world, before the game first asks for it.</summary>
public static class HostBridge
{
    public static void Register(World world, IHostBridge host) => world.Services.Set(host);

    public static IHostBridge? Find(World world) => world.Services.Find<IHostBridge>();
}
