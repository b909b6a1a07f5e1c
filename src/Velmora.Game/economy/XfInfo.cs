namespace Velmora.Game.Economy;

/// <summary>The daily allowance of red packets opened from the game screen.</summary>
public sealed class XfInfo
{
    public int totalNum;
    public int levelNum;
    public int time;
}
