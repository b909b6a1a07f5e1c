namespace Velmora.Game.Board;

/// <summary>The board's fixed numbers: fall and merge timings, and the template path.</summary>
public static class GameConstant
{
    /// <summary>Seconds of a slow fall over <see cref="FALL_DISTANCE"/> units.</summary>
    public const float DURATION_SLOW = 14f;

    /// <summary>Seconds of a fast drop over <see cref="FALL_DISTANCE"/> units.</summary>
    public const float DURATION_FAST = 0.4f;

    /// <summary>Seconds of a fall into a gap and of every merge move, whatever the distance.</summary>
    public const float DURATION_MERGE = 0.1f;

    /// <summary>From the spawn height (y 750) to the bottom row (y -570): the distance the fall durations are given for.</summary>
    public const float FALL_DISTANCE = 1320f;

    public const string PREFAB_BLOCK = "Prefabs/Block";

    /// <summary>The node layer of block colliders, probed by the merge checks.</summary>
    public const int BLOCK_LAYER = 8;

    /// <summary>Canvas order of a block on the board, and of the winning block in its flight.</summary>
    public const int BLOCK_SORTING = 60;
    public const int WIN_SORTING = 80;
}
