/*
 * Fills one entry of the sign-in row from a TurntableDayInfo. Awake finds the two texts and
 * setModel, also reached through the DayInfo setter, writes them, so a day can be assigned only
 * after Awake has run.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Game.Economy.Panels;

/// <summary>One day of the sign-in row: its label and what it gives, or that it was taken.</summary>
public sealed class FragmentItem : Component
{
    private static readonly Color Taken = Color.FromHex("#ffba42");
    private static readonly Color Open = Color.FromHex("#53b284");

    private Text mDesc = null!;
    private Text mTitle = null!;
    private TurntableDayInfo mDayInfo = new();

    public TurntableDayInfo DayInfo
    {
        get => mDayInfo;
        set => setModel(value);
    }

    protected override void Awake()
    {
        mDesc = Node.FindInHierarchy("desc")!.GetComponent<Text>()!;
        mTitle = Node.FindInHierarchy("title")!.GetComponent<Text>()!;
    }

    public void setModel(TurntableDayInfo info)
    {
        mDayInfo = info;
        mTitle.Value = info.desc;
        // Any non-zero state shows as taken; DataManager.sign moves a day from 0 to 1.
        if (info.state != 0)
        {
            mDesc.Value = "已领取";
            mDesc.Color = Taken;
        }
        else
        {
            mDesc.Value = string.Format(CultureInfo.InvariantCulture, "碎片×{0}", info.fragments);
            mDesc.Color = Open;
        }
        // Unlike the two texts, this node is optional: without it the entry still works.
        Node.FindInHierarchy("done")?.SetActive(info.state != 0);
    }
}
