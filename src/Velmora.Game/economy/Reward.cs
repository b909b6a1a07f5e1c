namespace Velmora.Game.Economy;

/// <summary>A reward handed to a reward panel.</summary>
public sealed class Reward
{
    public RewardType type;
    public decimal money;
    public int PropsNum;
}
