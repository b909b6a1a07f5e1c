namespace Velmora.Game.Board;

/// <summary>One weight row of the next-number table: entry k is the percent chance of 2^(k+1).</summary>
public sealed class Number
{
    public int[] numbers;

    public Number(params int[] weights)
    {
        numbers = new int[12];
        Array.Copy(weights, numbers, Math.Min(weights.Length, numbers.Length));
    }
}
