namespace Velmora.Game.Economy;

/// <summary>One day of the seven-day sign-in row.</summary>
public sealed class TurntableDayInfo
{
    public int fragments;
    public int state;
    public string desc = "";
    public int time;
}
