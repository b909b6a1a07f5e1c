namespace Velmora.Game.Economy;

/// <summary>One tier of the red-packet table: while the balance is below <see cref="money"/>, a packet is worth <see cref="reward"/>.</summary>
public sealed class RewardInfo
{
    public int id;
    public int index;
    public decimal reward;
    public decimal money;
    public int time;
    public decimal withdraw;
}
