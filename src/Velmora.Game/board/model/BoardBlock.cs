namespace Velmora.Game.Board.Model;

/// <summary>One block as the board's rules see it: its cell, its number and whether it carries a coin.</summary>
public readonly record struct BoardBlock(int Column, int Row, int Number, bool Coin);
