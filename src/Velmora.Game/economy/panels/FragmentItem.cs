using System.Globalization;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
        Node.FindInHierarchy("done")?.SetActive(info.state != 0);
    }
}
