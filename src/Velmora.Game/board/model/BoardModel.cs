using static Velmora.Game.Board.Model.BoardGeometry;

namespace Velmora.Game.Board.Model;

/// <summary>
/// The board's cells and its rules in plain C#: where a block lands, what a landing merges and in
/// which order, what falls into a gap, what the tools do, and what a still board leads to. The
/// board keeps one for the run (<see cref="GamePanel.model"/>) and its blocks mirror it; the saved
/// board, the restore, the bot and the check of a still board read it. Blocks keep their place in
/// board order (the board's child order), which decides which block falls first and how the saved
/// list is ordered.
/// </summary>
public sealed partial class BoardModel
{
    private const int Cells = Columns * Rows;

    private readonly int[] mNumbers = new int[Cells];
    private readonly bool[] mCoins = new bool[Cells];
    private readonly long[] mOrder = new long[Cells];
    private readonly List<BoardBlock> mInOrder = new(Cells);
    private bool mOrderStale;
    private long mNextOrder;
    private int mCount;

    /// <summary>A block that could not be placed when the board was read (off the board, a number no block carries, a cell taken twice).</summary>
    public string? Misplaced { get; private set; }

    /// <summary>Blocks on the board.</summary>
    public int Count => mCount;

    /// <summary>Empties the board.</summary>
    public void Clear()
    {
        Array.Clear(mNumbers);
        Array.Clear(mCoins);
        mCount = 0;
        mNextOrder = 0;
        mOrderStale = true;
        Misplaced = null;
    }

    /// <summary>Puts a block in a cell, after every block already there in board order; false (and noted) when it cannot stand there.</summary>
    public bool Place(int column, int row, int number, bool coin = false) => Place(column, row, number, coin, mNextOrder);

    /// <summary>
    /// Puts a block in a cell at a given place in board order (the board passes its block's place
    /// among its children, so that a block handed out again keeps the order it has on the screen).
    /// </summary>
    public bool Place(int column, int row, int number, bool coin, long order)
    {
        if (!OnBoard(column, row)) return Note($"the {number} stands outside the board (row {row}, column {column})");
        // A number no block carries still stands where it is (its neighbours see it), but the board is not sound.
        if (!IsBlockNumber(number)) Note($"{number} is not a block number (row {row}, column {column})");
        int i = Index(column, row);
        if (mNumbers[i] != 0) return Note($"two blocks in row {row}, column {column}");
        mNumbers[i] = number;
        mCoins[i] = coin;
        mOrder[i] = order;
        mNextOrder = Math.Max(mNextOrder, order + 1);
        mCount++;
        mOrderStale = true;
        return true;
    }

    /// <summary>
    /// Why a block of <paramref name="number"/> cannot be put in a cell, in words, or null when it
    /// can: off the board, a number no block carries, or a cell already taken. A saved board's
    /// records are judged by it.
    /// </summary>
    public string? Refusal(int column, int row, int number)
    {
        if (!OnBoard(column, row)) return $"row {row}, column {column} is outside the board";
        if (!IsBlockNumber(number)) return $"{number} is not a block number";
        if (mNumbers[Index(column, row)] != 0) return $"row {row}, column {column} is already taken";
        return null;
    }

    /// <summary>Makes this board a copy of <paramref name="other"/>, board order and all (what a question about a turn is asked on).</summary>
    public void CopyFrom(BoardModel other)
    {
        Array.Copy(other.mNumbers, mNumbers, Cells);
        Array.Copy(other.mCoins, mCoins, Cells);
        Array.Copy(other.mOrder, mOrder, Cells);
        mCount = other.mCount;
        mNextOrder = other.mNextOrder;
        Misplaced = other.Misplaced;
        mOrderStale = true;
    }

    /// <summary>A copy of this board.</summary>
    public BoardModel Copy()
    {
        var copy = new BoardModel();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Takes the block out of a cell.</summary>
    public void Remove(int column, int row)
    {
        int i = Index(column, row);
        if (mNumbers[i] == 0) return;
        mNumbers[i] = 0;
        mCoins[i] = false;
        mCount--;
        mOrderStale = true;
    }

    /// <summary>The number in a cell, 0 when it is empty or off the board.</summary>
    public int NumberAt(int column, int row) => OnBoard(column, row) ? mNumbers[Index(column, row)] : 0;

    public bool CoinAt(int column, int row) => OnBoard(column, row) && mCoins[Index(column, row)];

    public bool IsEmpty(int column, int row) => NumberAt(column, row) == 0;

    /// <summary>The blocks in board order.</summary>
    public IReadOnlyList<BoardBlock> Blocks
    {
        get
        {
            if (!mOrderStale) return mInOrder;
            mInOrder.Clear();
            for (int i = 0; i < Cells; i++)
                if (mNumbers[i] != 0) mInOrder.Add(new BoardBlock(i % Columns, i / Columns, mNumbers[i], mCoins[i]));
            mInOrder.Sort((a, b) => mOrder[Index(a.Column, a.Row)].CompareTo(mOrder[Index(b.Column, b.Row)]));
            mOrderStale = false;
            return mInOrder;
        }
    }

    // ---- landing ----

    /// <summary>How many blocks the column holds: on a settled board, the row where a block entering or steered into it lands.</summary>
    public int Height(int column)
    {
        int n = 0;
        for (int row = 0; row < Rows; row++)
            if (mNumbers[Index(column, row)] != 0) n++;
        return n;
    }

    /// <summary>Whether the column has no free row left for a falling block.</summary>
    public bool IsFull(int column) => Height(column) >= Rows;

    /// <summary>The largest number on the board, at least 2: it picks the weights of the next number.</summary>
    public int MaxNumber()
    {
        int max = 2;
        foreach (var n in mNumbers) if (n > max) max = n;
        return max;
    }

    /// <summary>Whether a block stands in the top row.</summary>
    public bool HasTopRow()
    {
        for (int column = 0; column < Columns; column++)
            if (mNumbers[Index(column, TopRow)] != 0) return true;
        return false;
    }

    // ---- merges ----

    /// <summary>
    /// What the block in a cell merges with: its equal neighbours looked at top, bottom, left, right.
    /// One neighbour above comes down onto it; one elsewhere is where it moves; two or more come in at once.
    /// </summary>
    public MergePlan PlanMerge(int column, int row)
    {
        int number = NumberAt(column, row);
        if (number == 0) return MergePlan.None;
        Span<Side> found = stackalloc Side[4];
        int n = 0;
        if (NumberAt(column, row + 1) == number) found[n++] = Side.Top;
        if (NumberAt(column, row - 1) == number) found[n++] = Side.Bottom;
        if (NumberAt(column - 1, row) == number) found[n++] = Side.Left;
        if (NumberAt(column + 1, row) == number) found[n++] = Side.Right;
        if (n == 0) return new MergePlan(column, row, MergeKind.None, number, []);
        var kind = n > 1 ? MergeKind.ManyToOne : found[0] == Side.Top ? MergeKind.PullDown : MergeKind.MoveOnto;
        return new MergePlan(column, row, kind, number, found[..n].ToArray());
    }

    /// <summary>The coins a merge pays: <see cref="MergeTable.CoinValue"/> for every absorbed block that carries a coin.</summary>
    public int CoinsOf(MergePlan plan)
    {
        int coins = 0;
        foreach (var side in plan.Sides)
        {
            var (c, r) = plan.Neighbour(side);
            if (CoinAt(c, r)) coins += MergeTable.CoinValue;
        }
        return coins;
    }

    /// <summary>
    /// Carries a merge out: the absorbed blocks leave, the merged block holds the result in its
    /// result cell, keeping its place in board order. A single merge keeps the merged block's own
    /// coin; a merge of two or more puts a coin on it.
    /// </summary>
    public void Apply(MergePlan plan)
    {
        if (plan.Kind == MergeKind.None) return;
        int from = Index(plan.Column, plan.Row);
        bool coin = plan.Kind == MergeKind.ManyToOne || mCoins[from];
        long order = mOrder[from];
        foreach (var side in plan.Sides)
        {
            var (c, r) = plan.Neighbour(side);
            Remove(c, r);
        }
        Remove(plan.Column, plan.Row);
        var (column, row) = plan.ResultCell;
        int to = Index(column, row);
        mNumbers[to] = plan.Result;
        mCoins[to] = coin;
        mOrder[to] = order;
        mCount++;
        mOrderStale = true;
    }

    // ---- falls into gaps ----

    /// <summary>Whether the block in a cell stands over an empty cell.</summary>
    public bool CanFall(int column, int row) => row > 0 && NumberAt(column, row) != 0 && IsEmpty(column, row - 1);

    /// <summary>The row a block falls to: just above the highest block below it in its column, or the bottom row.</summary>
    public int FallRow(int column, int row)
    {
        for (int below = row - 1; below >= 0; below--)
            if (mNumbers[Index(column, below)] != 0) return below + 1;
        return 0;
    }

    /// <summary>The first block in board order that stands over a gap, or null when nothing can fall.</summary>
    public BoardBlock? NextFall()
    {
        foreach (var b in Blocks)
            if (CanFall(b.Column, b.Row)) return b;
        return null;
    }

    /// <summary>Moves a block down a column to another row (a fall into a gap); it keeps its place in board order.</summary>
    public void Move(int column, int row, int toRow)
    {
        if (row == toRow) return;
        int from = Index(column, row), to = Index(column, toRow);
        mNumbers[to] = mNumbers[from];
        mCoins[to] = mCoins[from];
        mOrder[to] = mOrder[from];
        mNumbers[from] = 0;
        mCoins[from] = false;
        mOrderStale = true;
    }

    /// <summary>
    /// Sets every block hanging over an empty cell down in its column, keeping the column's order
    /// (a restored board always stands); each move is reported as the block and the row it went to.
    /// </summary>
    public void SetDown(Action<BoardBlock, int>? moved = null)
    {
        for (int column = 0; column < Columns; column++)
        {
            int floor = 0;
            for (int row = 0; row < Rows; row++)
            {
                int i = Index(column, row);
                if (mNumbers[i] == 0) continue;
                if (row != floor)
                {
                    moved?.Invoke(new BoardBlock(column, row, mNumbers[i], mCoins[i]), floor);
                    Move(column, row, floor);
                }
                floor++;
            }
        }
    }

    /// <summary>The first rule of a standing board that is broken, in words, or null: every block placed, none over an empty cell.</summary>
    public string? Problem()
    {
        if (Misplaced != null) return Misplaced;
        for (int row = 1; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
                if (mNumbers[Index(column, row)] != 0 && mNumbers[Index(column, row - 1)] == 0)
                    return $"a block hangs over row {row - 1}, column {column}";
        return null;
    }

    private bool Note(string problem)
    {
        Misplaced ??= problem;
        return false;
    }

    private static int Index(int column, int row) => row * Columns + column;
}
