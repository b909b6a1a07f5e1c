using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

/// <summary>
/// A counter of the head-up display: shows its value from the player record when created and
/// again whenever the record posts its event.
/// </summary>
public abstract class CounterView : Component
{
    protected Text? mText;

    /// <summary>The event after which the value is shown again.</summary>
    protected abstract string EventName { get; }

    /// <summary>The value as shown.</summary>
    protected abstract string ValueText();

    /// <summary>Whether the text may sit on a child (the first text below) rather than on the node itself.</summary>
    protected virtual bool TextBelow => false;

    protected override void Awake()
    {
        mText = TextBelow ? Node.GetComponentInChildren<Text>(includeInactive: true) : Node.GetComponent<Text>();
        EventBus.Instance.RegisterEvent(EventName, Refresh);
        Refresh();
    }

    protected override void OnDestroy() => EventBus.Instance.UnRegisterEvent(EventName, Refresh);

    protected void Refresh()
    {
        if (mText != null) mText.Value = ValueText();
    }
}
