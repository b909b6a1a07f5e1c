/*
 * Lets a test watch and steer a component's life: awake, start and destroy become journal lines,
 * while updates are only counted so that they don't flood it. Each callback runs after its own
 * line or count is recorded, so it already sees the new state.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests;

/// <summary>A component that writes its hooks, with the frame they ran in, into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "probe";
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnDestroyed { get; set; }
    public int Updates { get; private set; }

    protected override void Awake() => Journal.Add($"{Tag}.awake");

    protected override void Start()
    {
        Journal.Add($"{Tag}.start@{World.FrameCount}");
        OnStart?.Invoke(this);
    }

    protected override void Update(float deltaTime)
    {
        Updates++;
        OnUpdate?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Journal.Add($"{Tag}.destroy@{World.FrameCount}");
        OnDestroyed?.Invoke(this);
    }
}
