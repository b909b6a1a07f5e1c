namespace Velmora.Game.Host;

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
