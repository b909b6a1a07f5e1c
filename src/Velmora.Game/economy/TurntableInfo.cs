namespace Velmora.Game.Economy;

/// <summary>The lucky wheel's record: fragments, the sign-in days and today's spins.</summary>
public sealed class TurntableInfo
{
    public int totalFragments = 100;
    public int currentFragments;
    public List<TurntableDayInfo> DayInfos = new();
    public int currentDayNum;
    public int dayTotalNum = 20;
    public int time;

    /// <summary>The draw position of a spin paid for by its advert whose turn has not ended (-1 none): the next opening turns it.</summary>
    public int paidSpin = -1;

    /// <summary>The stop angle of that spin.</summary>
    public int paidAngle;

    /// <summary>1 while a spin's red packet is shown and not yet taken: the next opening shows it again.</summary>
    public int paidPacket;
}
