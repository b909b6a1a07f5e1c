namespace Velmora.Game.Board.Model;

/// <summary>What comes when nothing on the board can fall any more.</summary>
public enum StillBoard
{
    /// <summary>A block stands in the top row: the lose panel.</summary>
    Lost,

    /// <summary>Enough blocks were absorbed since the last red packet: the counter restarts and the red-packet panel opens.</summary>
    RedPacket,

    /// <summary>The next block enters.</summary>
    NextBlock,
}
