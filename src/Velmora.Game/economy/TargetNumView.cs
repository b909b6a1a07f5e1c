/*
 * Shows the target number, formatted by NumShowUtil, on the first Text below the node, redrawn
 * when setTargetNum posts.
 */
using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

public sealed class TargetNumView : CounterView
{
    protected override string EventName => EventConstant.EVENT_REFRESH_TARGET_NUM;
    protected override bool TextBelow => true;
    protected override string ValueText() => NumShowUtil.handleValue(DataManager.Instance.getTargetNum());
    public void refreshTargetNum() => Refresh();
}
