/*
 * Shows one task as a row and acts on its button according to the task's state. TaskPanel hands a
 * task to setInfo, which redraws the row from it and keeps it for the next press. A press in state
 * 1 posts the reward and the task's index as events; TaskPanel answers the index event by setting
 * state 2 and calling setInfo again. A press in state 0 leaves the panel for the wheel or the
 * board.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Frame;
using Velmora.Game.Host;

namespace Velmora.Game.Economy.Panels;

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

    /// <summary>
    /// Must run before setInfo, which writes to these nodes; the paths have to match those built by
    /// TaskTemplate.BuildRow.
    /// </summary>
    protected override void Awake()
    {
        mTitle = Node.Find("content/title")!.GetComponent<Text>()!;
        mTop = Node.Find("content/slider/top")!.GetComponent<Image>()!;
        mProgress = Node.Find("content/slider/progress")!.GetComponent<Text>()!;
        var handle = Node.Find("Handle")!;
        // The row template gives Handle an image but no Button, so one is added here.
        mHandle = ComponentEtx.GetOrAddComponent<Button>(handle);
        mHandle.AddListener(onClick);
    }

    public void setInfo(TaskInfo info)
    {
        mInfo = info;
        mTitle.Value = info.desc;
        // A goal of 0 shows a full bar instead of dividing by zero; 3 of 8 gives 0.375.
        mTop.FillAmount = info.total == 0 ? 1 : (float)info.num / info.total;
        var sprite = info.state switch
        {
            0 => SpriteGo,
            1 => SpriteClaim,
            2 => SpriteClaimed,
            _ => null,
        };
        // A state outside 0 to 2 leaves the previous sprite in place.
        if (sprite != null) mHandle.Node.GetComponent<Image>()!.SpritePath = sprite;
        // The count goes on past the goal; the row shows the goal reached, never "16/8".
        mProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(info.num, info.total), info.total);
    }

    private void onClick()
    {
        switch (mInfo.state)
        {
            case 1:
                var money = RewardManager.Instance.getRewardValue().money;
                EventBus.Instance.PostEvent(EventConstant.EVENT_ROLL_MONEY, money);
                EventBus.Instance.PostEvent(EventConstant.EVENT_TASK_FLY_MONEY, mInfo.index);
                // Said, as well as rolled up on the money counter above the panel.
                AndroidM.Instance.showToast(string.Format(CultureInfo.InvariantCulture, "领取成功，获得{0:F2}元", money));
                break;
            case 0:
                // Closed before the wheel opens, because closeTopView afterwards would act on the
                // wheel.
                UIManager.Instance.closeTopView();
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
