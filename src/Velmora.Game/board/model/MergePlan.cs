namespace Velmora.Game.Board.Model;

/// <summary>The four neighbouring cells, in the order a block looks at them.</summary>
public enum Side { Top, Bottom, Left, Right }

/// <summary>How a merge runs on the board.</summary>
public enum MergeKind
{
    /// <summary>No equal neighbour.</summary>
    None,

    /// <summary>One equal neighbour below, left or right: the block moves onto it and takes its cell.</summary>
    MoveOnto,

    /// <summary>One equal neighbour above: it comes down onto the block.</summary>
    PullDown,

    /// <summary>Two or more equal neighbours come in at once; the block stays and gains a coin.</summary>
    ManyToOne,
}

/// <summary>
/// The answer to "what does the block in this cell merge with?": the equal neighbours in the order
/// they were found (top, bottom, left, right), the kind of merge, and what it makes and pays.
/// </summary>
public readonly record struct MergePlan(int Column, int Row, MergeKind Kind, int Number, Side[] Sides)
{
    public static readonly MergePlan None = new(-1, -1, MergeKind.None, 0, []);

    /// <summary>How many blocks the merge absorbs.</summary>
    public int Absorbed => Sides.Length;

    /// <summary>The number after the merge: doubled once per absorbed neighbour.</summary>
    public int Result => Number << Absorbed;

    /// <summary>The merge's score (<see cref="MergeTable"/>).</summary>
    public int Score => MergeTable.Score(Absorbed);

    /// <summary>The cell the merged block ends in: the neighbour's for a move onto it, else its own.</summary>
    public (int Column, int Row) ResultCell => Kind == MergeKind.MoveOnto ? Neighbour(Sides[0]) : (Column, Row);

    /// <summary>The cell on a side of the merging block.</summary>
    public (int Column, int Row) Neighbour(Side side) => side switch
    {
        Side.Top => (Column, Row + 1),
        Side.Bottom => (Column, Row - 1),
        Side.Left => (Column - 1, Row),
        _ => (Column + 1, Row),
    };
}
