namespace Velmora.Game.Board.Model;

/// <summary>
/// What a merge pays: the score by the number of neighbours absorbed at once, and the coins an
/// absorbed coin block pays. The score depends only on how many merged, never on their numbers.
/// </summary>
public static class MergeTable
{
    /// <summary>Score for a merge with one neighbour.</summary>
    public const int ScoreOne = 8;

    /// <summary>Score for a merge with two neighbours at once.</summary>
    public const int ScoreTwo = 12;

    /// <summary>Score for a merge with three or four neighbours at once.</summary>
    public const int ScoreMany = 20;

    /// <summary>Coins paid for every absorbed block that carries a coin.</summary>
    public const int CoinValue = 20;

    /// <summary>The score of a merge with <paramref name="neighbours"/> (1 to 4) equal neighbours.</summary>
    public static int Score(int neighbours) => neighbours switch
    {
        <= 0 => 0,
        1 => ScoreOne,
        2 => ScoreTwo,
        _ => ScoreMany,
    };
}
