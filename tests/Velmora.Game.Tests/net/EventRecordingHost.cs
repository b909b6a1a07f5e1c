/*
 * Stands in for the platform side in tests, keeping events in call order as "msg" or
 * "msg:key=value", while the remaining host calls do nothing.
 */
using Velmora.Game.Host;

namespace Velmora.Game.Tests.Net;

/// <summary>A host that records the analytics events it is handed.</summary>
public sealed class EventRecordingHost : IHostBridge
{
    public List<string> Events { get; } = new();

    public void onEvent(string msg) => Events.Add(msg);
    public void onEventMap(string msg, string key, string value) => Events.Add($"{msg}:{key}={value}");
    public void requestPermission() { }
    public void vibrator(int strength) { }
    public void showToast(string msg) { }
    public void ShowSplash() { }
}
