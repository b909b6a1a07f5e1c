/*
 * Tracks registered toggles so that one turning on switches the others off, and tells a toggle
 * whether turning off would leave none on.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> mToggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => mToggles;

    internal void Register(Toggle toggle)
    {
        if (!mToggles.Contains(toggle)) mToggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => mToggles.Remove(toggle);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in mToggles)
            if (t != on && t.IsOn) t.SwitchOffByGroup();
    }

    /// <summary>
    /// The toggle's own state is not checked, so this also holds when none is on.
    /// </summary>
    internal bool OnlyOn(Toggle toggle) => mToggles.All(t => t == toggle || !t.IsOn);
}
