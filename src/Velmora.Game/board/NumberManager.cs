using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

/// <summary>
/// Draws the number of each new block from a weight row chosen by the largest number on the board:
/// with small numbers about, nearly every block is a 2; bigger boards bring bigger starters.
/// </summary>
public sealed class NumberManager : Singleton<NumberManager>
{
    public readonly List<Number> mList = new();

    /// <summary>The number of the next block; <paramref name="maxNum"/> is the largest number on the board (a power of two, at least 2).</summary>
    public int getNextNum(int maxNum)
    {
        initNumber();
        int index = BitOperations.Log2((uint)Math.Max(2, maxNum)) - 1;
        if (index > mList.Count - 1) index = mList.Count - 1;
        int r = World.Current.Random.Range(0, 100);
        int sum = 0;
        var weights = mList[index].numbers;
        for (int k = 0; k < weights.Length; k++)
        {
            sum += weights[k];
            if (r < sum) return 1 << (k + 1);
        }
        // Only a row summing to less than 100 gets here; its missing share goes to 2.
        return 2;
    }

    private void initNumber()
    {
        if (mList.Count > 0) return;
        mList.Add(new Number(100));
        mList.Add(new Number(80, 20));
        mList.Add(new Number(75, 20, 5));
        mList.Add(new Number(70, 20, 10));
        mList.Add(new Number(65, 20, 10, 5));
        mList.Add(new Number(50, 20, 20, 10));
        mList.Add(new Number(40, 10, 20, 20, 5));
        mList.Add(new Number(35, 15, 20, 20, 5, 5));
        mList.Add(new Number(30, 15, 20, 20, 10, 5));
        mList.Add(new Number(20, 15, 15, 20, 20, 10));
        mList.Add(new Number(10, 10, 10, 20, 20, 20, 10));
        mList.Add(new Number(10, 10, 10, 20, 20, 20, 10));
        mList.Add(new Number(10, 10, 10, 20, 20, 20, 10));
        mList.Add(new Number(10, 10, 10, 20, 20, 20, 5, 5));
        mList.Add(new Number(10, 10, 10, 20, 20, 20, 5, 5));
        mList.Add(new Number(10, 10, 10, 20, 20, 10, 5, 5, 5, 5));
    }
}
