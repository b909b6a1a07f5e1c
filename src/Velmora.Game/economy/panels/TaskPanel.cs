/*
 * Fills the task list and records claims made in its rows. OnStart creates one row per task in
 * list order, so a task's index, its place in mTask and its row's child position must agree. A
 * claim comes back from TaskItem through the event bus to flyMoney, which updates the task,
 * redraws its row and saves the list.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Game.Frame;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Economy.Panels;

/// <summary>The task list: six rows; a finished task is claimed once for one red packet's worth.</summary>
public sealed class TaskPanel : BaseView<TaskPanel>
{
    private List<TaskInfo> mTask = new();
    private Node container = null!;
    private Template? taskItem;
    /// <summary>
    /// Kept in a field so that OnDestroy unregisters the same delegate that Awake registered.
    /// </summary>
    private EventCallBack<int>? mFlyMoney;

    protected override void Awake()
    {
        mFlyMoney = flyMoney;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_TASK_FLY_MONEY, mFlyMoney);
    }

    protected override void OnDestroy() => EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_TASK_FLY_MONEY, mFlyMoney!);

    public override void OnStart()
    {
        mTask = DataManager.Instance.getTaskInfo();
        container = getTransformWithName("container");
        taskItem = World.Resources.LoadTemplate("Prefabs/taskItem");
        foreach (var task in mTask)
        {
            var row = taskItem!.Instantiate(container);
            row.GetComponent<TaskItem>()!.setInfo(task);
        }
    }

    /// <summary>Marks a claimed task and saves the list.</summary>
    public void flyMoney(int index)
    {
        // State 2 has no case in TaskItem.onClick, so the row cannot be claimed again.
        mTask[index].state = 2;
        container.GetChild(index).GetComponent<TaskItem>()!.setInfo(mTask[index]);
        DataManager.Instance.saveTask(mTask);
    }

    public void DoClose(Node node) => close();

    private void close()
    {
        UIManager.Instance.closeTopView();
        RaisedPanel.BackToBoard();
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
