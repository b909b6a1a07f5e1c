namespace Velmora.Desktop.Hosting;

/// <summary>The game cannot start as asked (a setting of the wrong kind, no display): exit code 2 with this message.</summary>
public sealed class GameStartException : Exception
{
    public GameStartException(string message) : base(message) { }

    public GameStartException(string message, Exception inner) : base(message, inner) { }
}
