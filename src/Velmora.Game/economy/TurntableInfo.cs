namespace Velmora.Game;

/// <summary>The lucky wheel's record: fragments, the sign-in days and today's spins.</summary>
public sealed class TurntableInfo
{
    public int totalFragments = 100;
    public int currentFragments;
    public List<TurntableDayInfo> DayInfos = new();
    public int currentDayNum;
    public int dayTotalNum = 20;
    public int time;
}
