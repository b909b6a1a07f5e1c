/*
 * Shows one TaskInfo as a row and acts on its button according to the task's state. setInfo
 * redraws the row and keeps the info that onClick later reads. A claim goes out as two events:
 * MoneyView credits and rolls the money, then TaskPanel marks the task claimed and calls setInfo
 * again.
 */
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One row of the task panel: title, progress bar and the action button (go, claim, claimed).</summary>
public sealed class TaskItem : Component
{
    public const string SpriteGo = "img/ic_xrrw_qwc";
    public const string SpriteClaim = "img/ic_xrrw_lq";
    public const string SpriteClaimed = "img/ic_xrrw_ylq";

    private TaskInfo mInfo = new();
    private Text mTitle = null!;
    private Image mTop = null!;
    private Text mProgress = null!;
    private Button mHandle = null!;

    public TaskInfo info
    {
        get => mInfo;
        set => setInfo(value);
    }

    protected override void Awake()
    {
        mTitle = Node.Find("content/title")!.GetComponent<Text>()!;
        mTop = Node.Find("content/slider/top")!.GetComponent<Image>()!;
        mProgress = Node.Find("content/slider/progress")!.GetComponent<Text>()!;
        var handle = Node.Find("Handle")!;
        mHandle = ComponentEtx.GetOrAddComponent<Button>(handle);
        mHandle.AddListener(onClick);
    }

    public void setInfo(TaskInfo info)
    {
        mInfo = info;
        mTitle.Value = info.desc;
        // A goal of 0 shows a full bar and avoids dividing by zero. The cast comes before the
        // division, so 3 of 4 gives 0.75 and not 0.
        mTop.FillAmount = info.total == 0 ? 1 : (float)info.num / info.total;
        var sprite = info.state switch
        {
            0 => SpriteGo,
            1 => SpriteClaim,
            2 => SpriteClaimed,
            _ => null,
        };
        // An unknown state leaves the button's previous sprite in place.
        if (sprite != null) mHandle.Node.GetComponent<Image>()!.SpritePath = sprite;
        mProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", info.num, info.total);
    }

    private void onClick()
    {
        switch (mInfo.state)
        {
            case 1:
                // The amount is looked up before the event is posted, so the tier comes from the
                // balance without this reward.
                EventBus.Instance.PostEvent(EventConstant.EVENT_ROLL_MONEY, RewardManager.Instance.getRewardValue().money);
                EventBus.Instance.PostEvent(EventConstant.EVENT_TASK_FLY_MONEY, mInfo.index);
                break;
            case 0:
                UIManager.Instance.closeTopView();
                // The task with index 3 leads to the wheel panel, so it returns before BackToBoard
                // would resume play.
                if (mInfo.index == 3)
                {
                    UIManager.Instance.openView(nameof(PanelName.TurntablePanel), LayerType.PANEL, null);
                    return;
                }
                RaisedPanel.BackToBoard();
                break;
        }
    }
}
