using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>A pressable control; its click listeners run on a click while it is interactable.</summary>
public class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerGate
{
    private readonly List<Action> mListeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True between a press on the button and its release or the pointer leaving it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Raised on every press of a button of the current world (its <see cref="World.ButtonPressed"/>).</summary>
    public static event Action<Button>? AnyPressed
    {
        add => World.Current.ButtonPressed += value;
        remove => World.Current.ButtonPressed -= value;
    }

    public virtual bool AcceptsPointer => Interactable && IsActiveAndEnabled;

    public void AddListener(Action listener) => mListeners.Add(listener);
    public void RemoveListener(Action listener) => mListeners.Remove(listener);
    public void RemoveAllListeners() => mListeners.Clear();

    /// <summary>Runs the click listeners as a click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var l in mListeners.ToArray()) l();
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (data.Button == PointerButton.Left) Click();
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        IsPressed = true;
        World.RaiseButtonPressed(this);
    }

    public virtual void OnPointerUp(PointerEventData data) => IsPressed = false;

    public virtual void OnPointerExit(PointerEventData data) => IsPressed = false;
}
