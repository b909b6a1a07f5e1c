namespace Velmora.Game.Tests.Ads;

/// <summary>A host that records the analytics events, toasts and permission requests it is handed.</summary>
public sealed class RecordingHost : IHostBridge
{
    public List<string> Events { get; } = new();
    public List<string> Toasts { get; } = new();
    public int Permissions { get; private set; }

    public void onEvent(string msg) => Events.Add(msg);
    public void onEventMap(string msg, string key, string value) => Events.Add($"{msg} {key}={value}");
    public void requestPermission() => Permissions++;
    public void vibrator(int strength) { }
    public void showToast(string msg) => Toasts.Add(msg);
    public void ShowSplash() { }
}
