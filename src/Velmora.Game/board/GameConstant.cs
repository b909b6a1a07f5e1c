namespace Velmora.Game.Board;

/// <summary>The board's fixed numbers: fall and merge timings, the template path and the refill cells.</summary>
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

    /// <summary>Face sprites are this prefix followed by log2 of the number in two digits (Crate_001 for 2).</summary>
    public const string BLOCK_FACE_PATH = "img/kuai/Crate_0";

    /// <summary>The node layer of block colliders, probed by the merge checks.</summary>
    public const int BLOCK_LAYER = 8;

    /// <summary>Canvas order of a block on the board, and of the winning block in its flight.</summary>
    public const int BLOCK_SORTING = 60;
    public const int WIN_SORTING = 80;

    /// <summary>Cells of the refill after a win, block i (from 1) in entry i - 1; block i carries the new target / 2^i.</summary>
    public static readonly (int Column, int Row)[] REFILL_CELLS =
    [
        (2, 0), (1, 0), (3, 0), (0, 0), (4, 0), (1, 1), (3, 1),
    ];
}
