using Velmora.Game.Board.Model;

namespace Velmora.Game.Board;

// The board's one state: its model holds every number, cell and coin; each block on the screen mirrors its cell.
public sealed partial class GamePanel
{
    private readonly BoardModel mModel = new();
    private readonly BoardModel mSettling = new();

    /// <summary>
    /// The board's cells, numbers and coins, and the order of its blocks. Every change goes through
    /// it (a landing, a gap fall, a merge as its move ends, the tools, continue, the win's refill,
    /// the restore) and the blocks mirror it. The falling block enters it when it lands.
    /// </summary>
    public BoardModel model => mModel;

    /// <summary>
    /// The board as it will stand once what the screen shows under way has run: every merge that
    /// has started carried out (its score and coins were counted as it started), then every block
    /// over a gap set down in its column, in board order; a block dropped fast stands in the cell it
    /// falls to. No merge that has not started is played. This is what a save writes, so the saved
    /// board is always a standing one. A copy: the board's own model is not touched.
    /// </summary>
    public BoardModel settledBoard()
    {
        mSettling.CopyFrom(mModel);
        foreach (var block in activeBlocks())
        {
            if (block.runningMerge is { } plan) mSettling.Apply(plan);
            else if (block == mCurrentShockBlock && block.isDown && mSettling.IsEmpty(block.column, block.row))
                mSettling.Place(block.column, block.row, block.mNum, block.hasCoin, orderOf(block));
        }
        while (mSettling.NextFall() is { } fall) mSettling.Move(fall.Column, fall.Row, mSettling.FallRow(fall.Column, fall.Row));
        return mSettling;
    }

    /// <summary>The block that shows a cell of the model, or null.</summary>
    public Block? blockAt(int column, int row)
    {
        if (mModel.IsEmpty(column, row)) return null;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var b = children[i].GetComponent<Block>();
            if (b == null || !b.Node.ActiveInHierarchy || b.column != column || b.row != row) continue;
            // The falling block is headed for an empty cell; it is not the board's until it lands.
            if (b == mCurrentShockBlock && b.isDown) continue;
            return b;
        }
        return null;
    }

    /// <summary>A block takes its cell in the model (the falling block as it lands, a restored or refilled one as it is put down), at its place in board order.</summary>
    public void landed(Block block)
    {
        if (!mModel.Place(block.column, block.row, block.mNum, block.hasCoin, orderOf(block)))
            World.Log.Error($"the {block.mNum} landed in row {block.row}, column {block.column}, which the board holds already");
    }

    /// <summary>A merge's move has ended: the model carries it out and the merged block shows its result.</summary>
    public void merged(Block block, MergePlan plan)
    {
        mModel.Apply(plan);
        var (column, row) = plan.ResultCell;
        block.column = column;
        block.row = row;
        mirror(block);
    }

    /// <summary>The block shows its cell's number and coin.</summary>
    private void mirror(Block block)
    {
        block.mNum = mModel.NumberAt(block.column, block.row);
        block.hasCoin = mModel.CoinAt(block.column, block.row);
        block.setUI();
    }

    // The blocks never leave the board's children (the pool only hides them), so a block's place
    // among them is the board order it has always had.
    private static long orderOf(Block block) => block.Node.SiblingIndex;
}
