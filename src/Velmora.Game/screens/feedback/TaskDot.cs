using Velmora.Engine.Core;
using Velmora.Game.Art;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.UI;

namespace Velmora.Game.Screens.Feedback;

/// <summary>
/// The red dot on the task button while a task waits to be claimed. Looks at the task list a few
/// times a second (the list is kept parsed while unchanged), so it follows every way a task
/// finishes, is claimed, or starts over on a new day. Lives on the button; the dot is its child "taskDot".
/// </summary>
public sealed class TaskDot : Component
{
    public const float Every = 0.25f;

    private Node mDot = null!;
    private float mWait;
    private string? mSeenText;
    private int mSeenDay;

    public bool Shown => mDot.ActiveSelf;

    public static TaskDot Add(Node button, float x, float y)
    {
        var dot = Ui.Image("taskDot", button, x, y, 44, 44, FeedbackArt.Dot).Node;
        dot.SetActive(false);
        var component = button.AddComponent<TaskDot>();
        component.mDot = dot;
        return component;
    }

    protected override void Update(float deltaTime)
    {
        mWait -= deltaTime;
        if (mWait > 0) return;
        mWait = Every;
        // The list's daily pass copies it: looked at again only when its stored text or the day changed,
        // so that a still frame allocates nothing.
        var text = World.Prefs.GetString(DataManager.KEY_TASK_INFO, "");
        int today = DayNumber.Today;
        if (ReferenceEquals(text, mSeenText) && today == mSeenDay) return;
        mSeenText = text;
        mSeenDay = today;
        bool waiting = false;
        foreach (var task in DataManager.Instance.getTaskInfo())
            if (task.state == 1) waiting = true;
        if (waiting != mDot.ActiveSelf) mDot.SetActive(waiting);
    }
}
