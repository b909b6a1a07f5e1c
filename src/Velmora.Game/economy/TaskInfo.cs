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
