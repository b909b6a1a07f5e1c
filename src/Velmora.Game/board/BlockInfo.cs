namespace Velmora.Game.Board;

/// <summary>One saved block: its cell, its number and whether it carries a coin (1) or not (0).</summary>
public sealed class BlockInfo
{
    public int row = -1;
    public int column = -1;
    public int mNum = 2;
    public int hasCoin;
}
