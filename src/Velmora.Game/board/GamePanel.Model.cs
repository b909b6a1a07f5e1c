namespace Velmora.Game;

// The board's blocks read into the board model, which answers the rules' questions.
public sealed partial class GamePanel
{
    private readonly BoardModel mModel = new();
    private readonly Block?[] mCellBlocks = new Block?[BoardGeometry.Columns * BoardGeometry.Rows];

    /// <summary>
    /// The board as its blocks stand now, in child order: every block handed out that has a cell
    /// (moving ones too, where they are headed), without <paramref name="except"/>; with
    /// <paramref name="settledOnly"/>, without the moving ones. The model is the board's own and is
    /// read again at the next call.
    /// </summary>
    public BoardModel readBoard(Block? except = null, bool settledOnly = false)
    {
        mModel.Clear();
        Array.Clear(mCellBlocks);
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var b = children[i].GetComponent<Block>();
            if (b == null || b == except || !b.Node.ActiveInHierarchy || b.row < 0 || b.column < 0) continue;
            if (settledOnly && b.isMoving) continue;
            if (mModel.Place(b.column, b.row, b.mNum, b.hasCoin)) mCellBlocks[b.row * BoardGeometry.Columns + b.column] = b;
        }
        return mModel;
    }

    /// <summary>
    /// The board as it will stand once what the screen shows under way has run: every merge that
    /// has started carried out (its score and coins were counted as it started), then every block
    /// over a gap set down in its column, in board order. No merge that has not started is played.
    /// This is what a save writes, so the saved board is always a standing one.
    /// </summary>
    public BoardModel settledBoard()
    {
        var merges = new List<MergePlan>();
        foreach (var block in activeBlocks())
            if (block.runningMerge is { } plan) merges.Add(plan);
        var model = readBoard();
        foreach (var plan in merges) model.Apply(plan);
        while (model.NextFall() is { } fall) model.Move(fall.Column, fall.Row, model.FallRow(fall.Column, fall.Row));
        return model;
    }

    /// <summary>The block of a cell at the last <see cref="readBoard"/>, or null.</summary>
    public Block? blockAt(int column, int row) =>
        BoardGeometry.OnBoard(column, row) ? mCellBlocks[row * BoardGeometry.Columns + column] : null;
}
