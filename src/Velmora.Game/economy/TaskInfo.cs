using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Economy;

/// <summary>One task of the task list: progress, goal, state (0 running, 1 claimable, 2 claimed).</summary>
public sealed class TaskInfo
{
    public int type;
    public int num;
    public int total;
    public int time;
    public int state;
    public string desc = "";
    public int index = -1;

    public TaskInfo copy() => (TaskInfo)MemberwiseClone();
}
