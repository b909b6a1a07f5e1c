using Velmora.Game.Host;

namespace Velmora.Game.Tests.Host;

/// <summary>
/// A host that writes down every call (<see cref="Calls"/>) and, apart, the analytics events,
/// toasts and permission requests it is handed; it can be told to fail.
/// </summary>
public sealed class RecordingHost : IHostBridge
{
    public List<string> Calls { get; } = new();
    public List<string> Events { get; } = new();
    public List<string> Toasts { get; } = new();
    public int Permissions { get; private set; }
    public bool Fail { get; set; }

    public void onEvent(string msg)
    {
        Record($"onEvent {msg}");
        Events.Add(msg);
    }

    public void onEventMap(string msg, string key, string value)
    {
        Record($"onEventMap {msg} {key}={value}");
        Events.Add($"{msg} {key}={value}");
    }

    public void requestPermission()
    {
        Record("requestPermission");
        Permissions++;
    }

    public void vibrator(int strength) => Record($"vibrator {strength}");

    public void showToast(string msg)
    {
        Record($"showToast {msg}");
        Toasts.Add(msg);
    }

    public void ShowSplash() => Record("ShowSplash");

    private void Record(string call)
    {
        if (Fail) throw new InvalidOperationException("host gone");
        Calls.Add(call);
    }
}
