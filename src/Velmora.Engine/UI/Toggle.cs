/*
 * Keeps an on/off state in step with its checkmark, group and listeners. Clicks flip it through
 * IsOn, where the group may refuse a switch-off. The group turns toggles off through
 * SwitchOffByGroup, which skips that check.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> turning one on turns the others off.</summary>
public sealed class Toggle : Component, IPointerClickHandler, IPointerGate
{
    private bool mIsOn;
    private ToggleGroup? mGroup;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while the toggle is on.</summary>
    public Node? Checkmark { get; set; }

    public event Action<bool>? ValueChanged;

    public bool AcceptsPointer => Interactable && IsActiveAndEnabled;

    public ToggleGroup? Group
    {
        get => mGroup;
        set
        {
            mGroup?.Unregister(this);
            mGroup = value;
            mGroup?.Register(this);
            // A toggle that joins while on switches the others off.
            if (mIsOn) mGroup?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => mIsOn;
        set
        {
            if (mIsOn == value) return;
            // Without AllowSwitchOff the last toggle still on stays on, so clicking it changes
            // nothing.
            if (!value && mGroup != null && !mGroup.AllowSwitchOff && mGroup.OnlyOn(this)) return;
            // Stored before the group and listeners are told, so they already read the new state.
            mIsOn = value;
            Checkmark?.SetActive(value);
            if (value) mGroup?.NotifyOn(this);
            ValueChanged?.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button != PointerButton.Left || !AcceptsPointer) return;
        IsOn = !IsOn;
    }

    internal void SwitchOffByGroup()
    {
        mIsOn = false;
        Checkmark?.SetActive(false);
        ValueChanged?.Invoke(false);
    }

    /// <summary>
    /// Catches up a checkmark assigned after the state was set.
    /// </summary>
    protected internal override void Awake() => Checkmark?.SetActive(mIsOn);
}
